using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>The game scene started with a forced volley (and optionally the cutting power-up), its stack laid out.</summary>
internal sealed class VolleyFixture : IDisposable
{
    public readonly ThrowFixture F;
    public readonly List<string> Log = new();

    public VolleyFixture(int slots, bool cut = false, int level = 1, int seed = 1)
    {
        F = new ThrowFixture(level, seed);
        var wiring = GameWiring.Of(F.Rt);
        wiring.Volley = slots;
        wiring.Cut = cut;
        F.Rt.LogSink = Log.Add;
        F.Frames(2); // the override applies after the scene's resets, then the stack lays itself out
    }

    public Runtime Rt => F.Rt;
    public PlayerCtrl Pc => F.Pc;
    public Cards_ctrl Stack => Pc.Transform.Parent!.GetChild(1).GameObject.GetComponent<Cards_ctrl>()!;
    public CardCollision Slot(int i) => Stack.Transform.GetChild(i).GameObject.GetComponent<CardCollision>()!;
    public Transform Card(int i) => Stack.Transform.GetChild(i).GetChild(0);

    /// <summary>A straight flight plan of the given duration towards a point far ahead, with the thrower's card left at rest.</summary>
    public void Launch(float flyTime, float ahead = 30f)
    {
        Pc.path_x = new PathCurve(new PathKey(0f, 0f), new PathKey(0.25f, 0f), new PathKey(0.5f, 0f), new PathKey(0.75f, 0f), new PathKey(1f, 0f));
        Pc.end_pos = Pc.Transform.Position + new Vector3(0f, 0f, ahead);
        Pc.fly_time = flyTime;
        Pc.fire = true;
    }

    /// <summary>One frame with the Q key going down.</summary>
    public void PressQ()
    {
        Rt.Input.Feed(false, Vector2.Zero, 0f, new[] { Key.Q });
        Rt.Frame(ThrowFixture.Dt);
        Rt.EndFrame();
    }

    /// <summary>A trigger object at a point, with a closed mesh so it can be cut.</summary>
    public static Collider Thing(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().Mesh = MeshFactory.Cube(0.6f);
        go.GetComponent<MeshRenderer>()!.Material = new Material("crate", Color.White);
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    public int Roots(string name) => Rt.Roots.Count(r => r.Name == name);

    public void Dispose()
    {
        F.Dispose();
    }
}
