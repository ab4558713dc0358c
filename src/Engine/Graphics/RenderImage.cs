namespace CardRelay.Engine;

/// <summary>
/// An off-screen colour image the GPU draws into (a camera's frame before its post passes, a blur target).
/// The device owns the pixels; this object is the handle effects pass around. One image per device stands
/// for the screen itself.
/// </summary>
public sealed class RenderImage
{
    /// <summary>For devices and pools: the handle of an off-screen image (effects ask for temporaries instead).</summary>
    public RenderImage(int width, int height) : this(width, height, false) { }

    RenderImage(int width, int height, bool isScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        IsScreen = isScreen;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Blitting into this image draws on the window (the end of a post chain).</summary>
    public bool IsScreen { get; }
    /// <summary>Handed out by <see cref="GetTemporary"/> and not yet released.</summary>
    public bool InUse { get; internal set; }
    /// <summary>What the device keeps for this image (a render texture); null on headless devices.</summary>
    public object? DeviceData { get; set; }
    /// <summary>The device frame this image was last handed out in (the pool frees long-idle images).</summary>
    internal long LastUsedFrame { get; set; }

    /// <summary>Makes a handle for the screen of a device; its size follows the window.</summary>
    public static RenderImage CreateScreenImage(int width, int height) => new(width, height, isScreen: true);

    /// <summary>Only the screen image changes size (the window was resized).</summary>
    public void ResizeScreen(int width, int height)
    {
        if (!IsScreen) throw new InvalidOperationException("Only the screen image follows the window size.");
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>A pooled image of this size for use within the frame; hand it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderImage GetTemporary(int width, int height) => Graphics.Device.GetTemporary(width, height);

    public static void ReleaseTemporary(RenderImage image) => Graphics.Device.ReleaseTemporary(image);

    public override string ToString() => IsScreen ? $"screen {Width}x{Height}" : $"image {Width}x{Height}";
}
