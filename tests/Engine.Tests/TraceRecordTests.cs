/*
 * Checks that TraceRecord reads back the JSON lines TraceLog writes: the typed getters give null
 * for a field of another type, blank lines are dropped, and text that is not one whole object
 * throws.
 */
using System.Text.Json;

namespace CardRelay.Engine.Tests;

public sealed class TraceRecordTests
{
    [Fact]
    public void A_written_line_reads_back_with_its_kind_time_frame_and_typed_fields()
    {
        var log = new TraceLog(capture: true);
        using (var rt = new Runtime(1, 540, 960, log))
        {
            // A frame has to run first, because the event carries the frame number and time
            // checked below: F at least 1, T above 0.
            rt.Frame(1f / 60f);
            log.Begin("hit").Str("tag", "target2").Int("step", 3).Bool("ends", true).Num("speed", 2.5).Raw("value", "null").End();
        }
        var r = TraceRecord.ReadAll(log.Lines).Single(x => x.Ev == "hit");
        Assert.Equal(("target2", 3L, true, 2.5), (r.Str("tag"), r.Int("step"), r.Bool("ends"), r.Num("speed")));
        Assert.True(r.F >= 1);
        Assert.True(r.T > 0);
        // Is compares fields by their text, so the boolean is matched as "true" and the raw null
        // as "null".
        Assert.True(r.Is("hit", ("tag", "target2"), ("ends", "true"), ("step", "3"), ("value", "null")));
        Assert.False(r.Is("hit", ("ends", "false")));
        Assert.False(r.Is("hit", ("missing", "x")));
        Assert.False(r.Is("fire"));
        Assert.Null(r.Int("tag")); // a field of another type is not coerced
        Assert.Null(r.Str("step"));
    }

    [Fact]
    public void Blank_lines_are_skipped_and_a_line_that_is_not_one_object_is_refused()
    {
        Assert.Single(TraceRecord.ReadAll(["", "{\"ev\":\"end\",\"t\":0,\"f\":2}", "  "]));
        Assert.ThrowsAny<JsonException>(() => TraceRecord.Parse("[1,2]"));
        Assert.ThrowsAny<JsonException>(() => TraceRecord.Parse("{\"ev\":"));
        Assert.Equal("", TraceRecord.Parse("{\"t\":1}").Ev);
    }
}
