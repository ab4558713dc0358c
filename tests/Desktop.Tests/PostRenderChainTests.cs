/*
 * Checks how post effects are chained and how temporary images are pooled, using a recording
 * device that notes blits and image requests in place of drawing. The constructor installs that
 * device in the static Graphics.Device and Dispose puts the former one back, so each test starts
 * with its own records. The chain tests build a camera with effects, collect them into a list, run
 * the list from a source image to the screen and then read the records. The pool test works on a
 * pool of its own, with plain images and a list of the freed ones.
 */
using CardRelay.Engine;

namespace CardRelay.Desktop.Tests;

/// <summary>The post chain and the image pool, headless on the recording device (no window needed).</summary>
public sealed class PostRenderChainTests : IDisposable
{
    readonly Runtime rt = new(1);
    readonly RecordingGraphicsDevice device = new(540, 960);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the device that was set
    /// before the recording one replaces it.
    /// </summary>
    readonly IGraphicsDevice previous = Graphics.Device;

    public PostRenderChainTests() => Graphics.Device = device;

    public void Dispose()
    {
        // Graphics.Device is static and outlives this object; left in place, the recording device
        // would leak into later tests.
        Graphics.Device = previous;
        rt.Dispose();
    }

    sealed class HalfBlur : Component, IPostRenderEffect
    {
        public readonly EffectMaterial Material = new(new ShaderAsset("blur", "h", "v"));

        /// <summary>
        /// Blits twice: pass 0 into a half-size image, then the default pass to the destination
        /// with that image bound as a texture. The temporary is given back at the end, which the
        /// in-use count in the chain test relies on.
        /// </summary>
        public void OnRenderImage(RenderImage source, RenderImage destination)
        {
            var half = RenderImage.GetTemporary(source.Width / 2, source.Height / 2);
            Material.SetFloat("spread", 1.5f);
            Graphics.Blit(source, half, Material, 0);
            // Set between the two blits, so the first record must lack this property and the
            // second must hold it.
            Material.SetTexture("bloom", half);
            Graphics.Blit(source, destination, Material);
            RenderImage.ReleaseTemporary(half);
        }
    }

    sealed class Failing : Component, IPostRenderEffect
    {
        public void OnRenderImage(RenderImage source, RenderImage destination) => throw new InvalidOperationException("broken effect");
    }

    Camera CameraWith(params Type[] effects)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        // Effects are added in argument order, and that component order is the order the chain is
        // expected to run them in.
        foreach (var t in effects) go.AddComponent((Component)Activator.CreateInstance(t)!);
        return cam;
    }

    [Fact]
    public void Effects_run_in_component_order_each_feeding_the_next_and_the_last_drawing_the_screen()
    {
        var cam = CameraWith(typeof(HalfBlur), typeof(HalfBlur));
        var list = new List<IPostRenderEffect>();
        PostRenderChain.Collect(cam, list);
        Assert.Equal(2, list.Count);
        var source = RenderImage.GetTemporary(540, 960);
        // Drops the request for the source image, so that only what the chain itself asks for is
        // compared.
        device.ClearRecords();

        PostRenderChain.Run(list, source, device.Screen);

        // chain image (full size), then one half-size image per effect
        Assert.Equal(new[] { (540, 960), (270, 480), (270, 480) }, device.TemporaryRequests);
        var b = device.Blits;
        Assert.Equal(4, b.Count);
        // The first effect's second blit writes the image that the second effect reads in both of
        // its blits.
        var between = b[1].Destination;
        Assert.Same(source, b[0].Source);
        Assert.Same(source, b[1].Source);
        Assert.Same(between, b[2].Source);
        Assert.Same(device.Screen, b[3].Destination);
        Assert.Equal((0, -1), (b[0].Pass, b[1].Pass));
        Assert.Equal(1.5f, b[0].Properties["spread"].Float);
        Assert.False(b[0].Properties.ContainsKey("bloom")); // recorded as set at that moment
        Assert.Same(b[0].Destination, b[1].Properties["bloom"].Texture);
        Assert.Equal(1, device.TemporariesInUse); // only the caller's source is still out
    }

    [Fact]
    public void A_disabled_effect_is_skipped_and_a_throwing_one_is_logged_and_copied_through()
    {
        var cam = CameraWith(typeof(Failing), typeof(HalfBlur));
        cam.GetComponent<HalfBlur>()!.Enabled = false;
        var list = new List<IPostRenderEffect>();
        PostRenderChain.Collect(cam, list);
        Assert.Single(list);
        var source = RenderImage.GetTemporary(540, 960);
        device.ClearRecords();

        PostRenderChain.Run(list, source, device.Screen);

        Assert.Equal(1, rt.ErrorCount);
        var copy = Assert.Single(device.Blits);
        // A record without a shader is a plain copy: the failed effect drew nothing, so the chain
        // carried the source to the screen itself.
        Assert.Null(copy.Shader);
        Assert.Same(source, copy.Source);
        Assert.Same(device.Screen, copy.Destination);
    }

    [Fact]
    public void Pooled_images_are_reused_by_size_reclaimed_when_forgotten_and_freed_when_idle()
    {
        var freed = new List<RenderImage>();
        var pool = new RenderImagePool((w, h) => new RenderImage(w, h), freed.Add) { IdleFrames = 3 };
        var a = pool.Get(100, 50);
        pool.Release(a);
        Assert.Same(a, pool.Get(100, 50));
        Assert.NotSame(a, pool.Get(100, 50)); // a is in use: a second one is made
        Assert.NotSame(a, pool.Get(50, 100));
        Assert.Equal(3, pool.InUseCount);
        // The first EndFrame closes the frame in which the images were taken; by the second they
        // have been out for a whole frame and count as forgotten.
        pool.EndFrame();
        pool.EndFrame(); // never released: reclaimed after a frame
        Assert.Equal(0, pool.InUseCount);
        // Three more idle frames reach IdleFrames, so the three images are freed and leave the
        // pool.
        for (int i = 0; i < 3; i++) pool.EndFrame();
        Assert.Equal(3, freed.Count);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_pass_beyond_the_shader_throws_and_an_unsupported_shader_is_reported()
    {
        var shader = new ShaderAsset("two", "a", "b");
        var mat = new EffectMaterial(shader);
        var img = RenderImage.GetTemporary(8, 8);
        // The shader has two passes, 0 and 1, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(img, device.Screen, mat, 2));
        Assert.True(shader.IsSupported);
        device.Unsupported.Add(shader);
        Assert.False(shader.IsSupported);
        Assert.Throws<ArgumentException>(() => new ShaderAsset("none"));
    }
}
