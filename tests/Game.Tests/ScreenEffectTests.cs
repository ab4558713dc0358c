/*
 * Checks the bloom and colour-grade image effects by running them against a recording device and
 * reading back which images were requested and which passes were drawn. Device installs the
 * recorder in the static Graphics.Device, so it has to be called before a test makes images or
 * materials. The tests then add an effect component to a GameObject, give it a shader where one is
 * needed, and call OnRenderImage, read its material or run a frame.
 */
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

public class ScreenEffectTests
{
    static RecordingGraphicsDevice Device(int w = 1280, int h = 720, bool supported = true)
    {
        var d = new RecordingGraphicsDevice(w, h, supported);
        Graphics.Device = d;
        return d;
    }

    /// <summary>
    /// Each step of downSample halves both sides: 1280x720 becomes 640x360 for 1 and 320x180 for 2.
    /// </summary>
    [Theory]
    [InlineData(1, 640, 360)]
    [InlineData(2, 320, 180)]
    public void Bloom_works_at_the_down_sampled_size_and_releases_its_images(int downSample, int w, int h)
    {
        using var rt = new Runtime(1);
        var dev = Device();
        var bloom = new GameObject("cam").AddComponent<BloomCtrl>();
        bloom.shader = ScreenEffects.BloomShader;
        bloom.downSample = downSample;
        var src = RenderImage.CreateScreenImage(1280, 720);
        var dst = RenderImage.GetTemporary(1280, 720);
        // Forgets the request that made dst, so the records hold what bloom itself did.
        dev.ClearRecords();
        bloom.OnRenderImage(src, dst);
        Assert.Equal(new[] { (w, h), (w, h) }, dev.TemporaryRequests.TakeLast(2));
        Assert.Equal(new[] { 0, 1, 1, 2 }, dev.Blits.Select(b => b.Pass));
        // the bright pass reads the frame itself straight into the reduced image
        Assert.Same(src, dev.Blits[0].Source);
        Assert.Equal((w, h), (dev.Blits[0].Destination.Width, dev.Blits[0].Destination.Height));
        Assert.Same(dst, dev.Blits[^1].Destination);
        // The combine starts from the frame as well; the blurred image reaches it as the _BlurTex
        // property, not as the source.
        Assert.Same(src, dev.Blits[^1].Source);
        Assert.Equal(1, dev.TemporariesInUse); // only dst; A and B went back
    }

    [Fact]
    public void Bloom_blurs_down_then_across_by_the_sampler_scale()
    {
        using var rt = new Runtime(1);
        var dev = Device();
        var bloom = new GameObject("cam").AddComponent<BloomCtrl>();
        bloom.shader = ScreenEffects.BloomShader;
        bloom.samplerScale = 3;
        bloom.OnRenderImage(RenderImage.CreateScreenImage(1280, 720), RenderImage.CreateScreenImage(1280, 720));
        // Both blurs use the same pass with different offsets, so this needs the values as they
        // stood at each blit, not the material's last ones.
        var blurs = dev.Blits.Where(b => b.Pass == 1).Select(b => b.Properties["_offsets"].Vector).ToArray();
        Assert.Equal(new[] { new Vector4(0, 3, 0, 0), new Vector4(3, 0, 0, 0) }, blurs);
        var combine = dev.Blits[^1];
        Assert.True(combine.Properties.ContainsKey("_BlurTex"));
        // Not set by this test, so 0.5 here and the grey threshold below are the component's
        // defaults.
        Assert.Equal(0.5f, combine.Properties["_bloomFactor"].Float);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1f), dev.Blits[0].Properties["_colorThreshold"].Vector);
    }

    [Fact]
    public void Materials_are_made_once_and_again_after_a_shader_change()
    {
        using var rt = new Runtime(1);
        Device();
        var go = new GameObject("cam");
        var bloom = go.AddComponent<BloomCtrl>();
        bloom.shader = ScreenEffects.BloomShader;
        Assert.Same(bloom.material, bloom.material);
        var grade = go.AddComponent<BrightnessSaturationAndContrast>();
        grade.briSatConShader = ScreenEffects.GradeShader;
        var first = grade.material;
        Assert.NotNull(first);
        Assert.Same(first, grade.material);
        // A different ShaderAsset object is enough to need a new material; the cached one would go
        // on drawing with the old shader.
        grade.briSatConShader = new ShaderAsset("other", ScreenEffects.Source("color_grade.glsl"));
        var second = grade.material;
        Assert.NotSame(first, second);
        Assert.Same(grade.briSatConShader, second!.Shader);
    }

    [Fact]
    public void Without_its_shader_the_grade_copies_and_an_unsupported_device_turns_it_off()
    {
        using var rt = new Runtime(1, trace: new TraceLog(capture: true));
        var dev = Device();
        var go = new GameObject("cam");
        var grade = go.AddComponent<BrightnessSaturationAndContrast>();
        grade.OnRenderImage(RenderImage.CreateScreenImage(64, 64), RenderImage.CreateScreenImage(64, 64));
        Assert.Null(dev.Blits[^1].Shader);

        var unsupported = new ShaderAsset("broken", "not glsl");
        dev.Unsupported.Add(unsupported);
        grade.briSatConShader = unsupported;
        Assert.Null(grade.material);

        // The device is replaced before the second component exists, and the component is found
        // turned off once the frame that follows has run.
        Device(supported: false);
        var off = new GameObject("cam2").AddComponent<BrightnessSaturationAndContrast>();
        rt.Frame(1f / 60f);
        Assert.False(off.Enabled);
        Assert.Contains(TraceRecord.ReadAll(rt.Trace.Lines), r => r.Str("text") is string t && t.Contains("does not support image effects"));
    }
}
