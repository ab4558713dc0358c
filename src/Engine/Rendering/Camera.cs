namespace CardRelay.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public enum CameraClear { SolidColor, Sky, DepthOnly, Nothing }

/// <summary>
/// A perspective camera looking along its object's +z. Screen points are pixels with the origin at the
/// bottom-left; a screen point's z is the depth along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
    /// <summary>Layers drawn, bit i for layer i.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Whether the renderer draws this camera at all (a helper camera only projects).</summary>
    public bool Renders { get; set; } = true;

    /// <summary>The first enabled camera whose object is tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            var list = rt.CameraList;
            foreach (var c in list)
                if (c.IsActiveAndEnabled && c.GameObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    protected override void OnEnable() => Runtime.Current.RegisterCamera(this);
    protected override void OnDisable() => Runtime.Current.UnregisterCamera(this);
    protected override void OnDestroy() => Runtime.Current.UnregisterCamera(this);

    public float PixelWidth => Runtime.Current.Screen.Width;
    public float PixelHeight => Runtime.Current.Screen.Height;
    public float Aspect => PixelWidth / MathF.Max(1f, PixelHeight);

    float TanHalf => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var local = Rotation.Rotate(Quaternion.Inverse(Transform.WorldRotation), p - Transform.Position);
        float z = local.Z;
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (dz * TanHalf * Aspect);
        float ny = local.Y / (dz * TanHalf);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s)
    {
        float nx = s.X / PixelWidth * 2f - 1f;
        float ny = s.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(nx * s.Z * TanHalf * Aspect, ny * s.Z * TanHalf, s.Z);
        return Transform.Position + Rotation.Rotate(Transform.WorldRotation, local);
    }

    /// <summary>A ray from the near plane through a pixel.</summary>
    public Ray ScreenPointToRay(Vector3 s)
    {
        var near = ScreenToWorldPoint(new Vector3(s.X, s.Y, NearClip));
        var far = ScreenToWorldPoint(new Vector3(s.X, s.Y, NearClip + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>View matrix of the left-handed world (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }
}
