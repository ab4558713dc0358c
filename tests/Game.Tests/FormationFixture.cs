/*
 * Builds the smallest scene in which Card_set can run and offers the helpers the formation tests
 * share: adding cards, running frames, and computing and comparing ring positions. The constructor
 * resets the static GameValue first, and Dispose ends the runtime, so tests do not pass state on.
 */
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

/// <summary>A bare formation: a root with Card_set, a holder and plain card objects, in a fresh runtime.</summary>
internal sealed class FormationFixture : IDisposable
{
    /// <summary>
    /// The start place lies off the plane z = 0 in which the layouts put their cards, so a card
    /// that was moved can be told from one that was not.
    /// </summary>
    public static readonly Vector3 Away = new(5f, 5f, 5f);

    public FormationFixture(int cards, Action<Card_set>? settings = null)
    {
        GameValue.Reset();
        Runtime = new Runtime(seed: 1);
        Root = new GameObject("card");
        Holder = new GameObject("color_p").Transform;
        Holder.SetParent(Root.Transform, false);
        for (int i = 0; i < cards; i++) AddCard(Away);
        Set = Root.AddComponent<Card_set>();
        Set.color_p = Holder;
        // Settings run before the first frame, because Card_set builds its point list then and
        // does not rebuild it.
        settings?.Invoke(Set);
    }

    public Runtime Runtime { get; }
    public GameObject Root { get; }
    public Transform Holder { get; }
    public Card_set Set { get; }

    public Transform AddCard(Vector3 localPosition)
    {
        var c = new GameObject("c" + Holder.ChildCount).Transform;
        c.SetParent(Holder, false);
        c.LocalPosition = localPosition;
        return c;
    }

    public Vector3 Card(int j) => Holder.GetChild(j).LocalPosition;

    /// <summary>
    /// The default of 0.1 s completes a glide in one frame.
    /// </summary>
    public void Frame(float dt = 0.1f) => Runtime.Frame(dt);

    /// <summary>The figure's own degrees-to-radians, 3.14 for pi.</summary>
    public static float Rad(float degrees) => degrees * 3.14f / 180f;

    /// <summary>
    /// With 3.14 for pi, 180 degrees does not land exactly on the axis: OnRing(0.4, 180) has a Y of
    /// about 0.0006.
    /// </summary>
    public static Vector3 OnRing(float r, float degrees) =>
        new(r * (float)Math.Cos(Rad(degrees)), r * (float)Math.Sin(Rad(degrees)), 0f);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => Runtime.Dispose();
}
