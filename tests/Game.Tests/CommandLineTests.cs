using System.Text.Json;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class CommandLineTests
{
    static (int code, string output, string errors) Run(params string[] args)
    {
        GameValue.Reset();
        var o = new StringWriter(); var e = new StringWriter();
        int code = Cli.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--ads", "maybe")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "abc")]
    [InlineData("--script", "/nonexistent/script.json")]
    public void Bad_options_give_one_line_and_code_2(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("cardrelay: ", lines[0]);
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "one JSON object")]
    [InlineData("{\"steps\": [{\"jump\": 1}]}", "step 1 has no known action")]
    [InlineData("{\"steps\": [{\"wait\": \"x\"}]}", "step 1: expected a number")]
    [InlineData("{\"steps\": [{\"wait\": 1, \"tap\": [1, 2]}]}", "two actions")]
    [InlineData("{\"steps\": [{\"drag\": [[1, 2]]}]}", "at least two points")]
    [InlineData("{\"steps\": [{\"key\": \"F99\"}]}", "unknown key \"F99\"")]
    [InlineData("{\"state\": {\"nonsense\": 1}}", "unknown field \"nonsense\"")]
    [InlineData("{\"size\": [10, 10]}", "outside")]
    [InlineData("{\"steps\": [{\"until\": \"panel:name\"}]}", "is not key=value")]
    public void Malformed_scripts_name_the_fault(string json, string expected)
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, json);
        try
        {
            var (code, _, err) = Run("--headless", "--script", path);
            Assert.Equal(2, code);
            Assert.Contains(expected, err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_headless_run_traces_its_scenes_and_ends_with_the_state()
    {
        var dir = Directory.CreateTempSubdirectory();
        var trace = Path.Combine(dir.FullName, "t.jsonl");
        var (code, _, err) = Run("--headless", "--frames", "300", "--seed", "3", "--data-dir", dir.FullName, "--trace", trace);
        Assert.True(code == 0, err);
        var events = TraceRecord.ReadFile(trace).ToList();
        Assert.Contains(events, e => e.Is("scene", ("index", "1")));
        var end = events[^1];
        Assert.Equal("end", end.Ev);
        Assert.Equal(300, end.F);
        Assert.True(end.Field("state")?.TryGetProperty("max_level", out _));
        dir.Delete(true);
    }
}
