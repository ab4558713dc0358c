namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>Name of the catcher's hand holder, under which it carries a caught card.</summary>
    public const string CardHolderName = "card_pos";

    /// <summary>Where the catcher holds its hoop, relative to its feet.</summary>
    public static readonly Vector3 CatchZoneOffset = new(0f, 1.22f, -0.62f);

    /// <summary>
    /// The stage-end character: a figure facing −z with an Animator on its root whose int "id" plays 0 idle
    /// (the default), 1 catch (arms up), 3 ready (bounce and wave) and 4 react (crouch). It holds a
    /// <see cref="CatchZone"/> as child "CatchZone" in front of its chest, and its right hand carries the holder
    /// "card_pos" (find it with <see cref="FindCardHolder"/>) and child "AimMarker" at the hoop's centre is the
    /// stage's aim marker (<see cref="FindAimMarker"/>; its child 1 one <see cref="AimRadius"/> to the side).
    /// <paramref name="setup"/> runs on the built root
    /// with that holder, for the level to add its own components (the card holder record of the stage).
    /// </summary>
    public static Template Catcher(int look = 0, Action<GameObject, Transform>? setup = null) => new("Catcher", root =>
    {
        var parts = FigureRig.Build(root, FigureLook.Preset(look + 1));
        var holder = Child(parts.HandR.GameObject, CardHolderName, new Vector3(0, -0.06f, -0.04f));
        var zone = Child(root, "CatchZone", CatchZoneOffset);
        BuildCatchZone(zone);
        BuildAimMarker(root, CatchZoneOffset);
        root.AddComponent<Animator>().Controller = CatcherController;
        setup?.Invoke(root, holder.Transform);
    });

    /// <summary>The card holder of a catcher built by <see cref="Catcher"/>, or null.</summary>
    public static Transform? FindCardHolder(GameObject catcher) => FindDeep(catcher.Transform, CardHolderName);

    /// <summary>The aim marker of a catcher built by <see cref="Catcher"/>, or null.</summary>
    public static Transform? FindAimMarker(GameObject catcher) => FindDeep(catcher.Transform, "AimMarker");

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children())
        {
            if (c.GameObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The catcher's state machine; states "idle", "catch", "ready", "react".</summary>
    public static AnimatorController CatcherController => Shared("catcher_ctl", () =>
    {
        var c = new AnimatorController("catcher");
        c.AddInt("id");
        c.AddState("idle", FigureRig.Idle(holding: true));
        c.AddState("catch", FigureRig.Catch());
        c.AddState("ready", FigureRig.Ready(holding: true));
        c.AddState("react", FigureRig.React());
        c.AddAnyStateTransition("idle", 0.2f).WhenEquals("id", 0);
        c.AddAnyStateTransition("catch", 0.08f).WhenEquals("id", 1);
        c.AddAnyStateTransition("ready", 0.2f).WhenEquals("id", 3);
        c.AddAnyStateTransition("react", 0.1f).WhenEquals("id", 4);
        return c;
    });
}
