/*
 * Stress-tests script parsing with damaged, random and extreme text, then checks how the "state"
 * block is validated and applied. The first test sends its inputs through one helper that accepts
 * a normal parse or a ScriptException and lets any other exception fail the test. The second
 * bypasses the helper to inspect the rejection message, then applies a good script to the static
 * GameValue record, which it resets before and after.
 */
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class ScriptFuzzTests
{
    const string Seed = "{\"size\": [540, 960], \"state\": {\"gold\": 2500, \"max_level\": 11}, \"ads_ready\": true, \"steps\": ["
        + "{\"wait\": 1.5}, {\"until\": \"panel:name=over_ui\", \"timeout\": 20}, {\"drag\": [[270, 120], [272, 300]], \"duration\": 0.4},"
        + "{\"throw\": {\"offset\": [0, 0], \"bend\": 0.1}}, {\"tap\": [270, 480]}, {\"press\": \"Next_button\"}, {\"key\": \"Q\"}]}";

    /// <summary>
    /// A clean parse passes without further checks, since damaged text can still be valid. A
    /// rejection must carry a non-blank, single-line message.
    /// </summary>
    static void ParseOrReject(string text)
    {
        try { Script.Parse(text); }
        catch (ScriptException e) { Assert.False(string.IsNullOrWhiteSpace(e.Message)); Assert.DoesNotContain('\n', e.Message); }
    }

    [Fact]
    public void Mutated_and_random_scripts_parse_or_are_rejected_with_one_line()
    {
        // The fixed seed makes a failing input reproducible from run to run.
        var rng = new RandomSource(1234);
        const string alphabet = "{}[]\":,.-0123456789eE truefalsnul\\wait until drag throw tap press key steps state size ads_ready";
        for (int i = 0; i < 3000; i++)
        {
            var chars = Seed.ToCharArray().ToList();
            // The upper bound of Range is exclusive, so this gives 1 to 6 edits. Each removes at
            // most 19 characters, so the list cannot run empty and the index draw below stays
            // valid.
            int edits = 1 + rng.Range(0, 6);
            for (int k = 0; k < edits; k++)
            {
                int at = rng.Range(0, chars.Count);
                switch (rng.Range(0, 4))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, alphabet[rng.Range(0, alphabet.Length)]); break;
                    case 2: chars[at] = alphabet[rng.Range(0, alphabet.Length)]; break;
                    // The cut is clamped to the tail: with 5 characters left and a draw of 12, it
                    // removes 5.
                    default: chars.RemoveRange(at, Math.Min(chars.Count - at, rng.Range(0, 20))); break;
                }
            }
            ParseOrReject(new string(chars.ToArray()));
        }
        for (int i = 0; i < 1000; i++)
        {
            var len = rng.Range(0, 200);
            var s = new string(Enumerable.Range(0, len).Select(_ => alphabet[rng.Range(0, alphabet.Length)]).ToArray());
            ParseOrReject(s);
        }
        // Hand-picked cases random edits would rarely reach, such as 1e20 and 99999999999, which
        // are beyond the int range.
        foreach (var odd in new[] { "", "null", "1e999", "{\"steps\": [{\"wait\": 1e400}]}", "{\"state\": {\"gold\": 1e20}}",
                     "{\"state\": {\"skin_step\": \"x\"}}", "{\"steps\": [{\"drag\": [[1e9, 0], [0, 0]]}]}", "{\"size\": [99999999999, 1]}" })
            ParseOrReject(odd);
    }

    [Fact]
    public void State_values_of_the_wrong_type_are_rejected_before_the_run()
    {
        // Only Parse runs here, so the error must arise before ApplyState could touch the game,
        // and its message must point to the "state" field.
        foreach (var bad in new[] { "{\"state\": {\"gold\": \"lots\"}}", "{\"state\": {\"end_pos\": [[1, 2, 3]]}}", "{\"state\": {\"music\": 3}}", "{\"state\": {\"gold\": 1e20}}" })
            Assert.Contains("\"state\" field", Assert.Throws<ScriptException>(() => Script.Parse(bad)).Message);
        GameValue.Reset();
        ScriptRunner.ApplyState(Script.Parse("{\"state\": {\"gold\": 2500, \"max_level\": 11}}"));
        Assert.Equal(2500, GameValue.gold);
        Assert.Equal(11, GameValue.max_level);
        GameValue.Reset();
    }
}
