namespace CardRelay.Engine;

/// <summary>How one particle is drawn: a soft round glow, a hard square, a flat confetti chip or a streak.</summary>
public enum ParticleLook : byte { Glow, Square, Confetti, Spark, Coin, Star }

/// <summary>One live particle, in world space, as the renderer reads it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Spin about the view axis (or the chip's own axis for confetti), degrees.</summary>
    public float Rotation;
    public float Age;
    public float Lifetime;
    public Color StartColor;
    public float StartSize;
    public float Spin;
}
