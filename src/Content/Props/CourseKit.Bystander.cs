/*
 * Builds scenery people, each made of a rig, an Animator and a Pedestrian that holds which
 * animation to play and how fast. The controller is requested under one key with nothing per
 * figure in it, so look, animation and speed have to be set on the figure itself.
 */
namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>
    /// A bystander for the scenery: a figure with <see cref="Pedestrian"/> playing <paramref name="aniId"/>
    /// (0 idle, 1 cheer, 2 clap) at <paramref name="speed"/>. No colliders.
    /// </summary>
    public static Template Bystander(int look = 0, int aniId = 1, float speed = 1f) => new("Bystander", root => BuildBystander(root, look, aniId, speed));

    internal static void BuildBystander(GameObject root, int look, int aniId, float speed)
    {
        FigureRig.Build(root, FigureLook.Preset(look), scale: 0.9f);
        root.AddComponent<Animator>().Controller = BystanderController;
        var p = root.AddComponent<Pedestrian>();
        p.ani_id = aniId;
        p.ani_speed = speed;
    }

    /// <summary>
    /// The numbers tested here are the values BuildBystander accepts as aniId, so a new state needs
    /// its own number in both places. Transitions start from any state, so cheer can change to clap
    /// without passing through idle.
    /// </summary>
    public static AnimatorController BystanderController => Shared("bystander_ctl", () =>
    {
        var c = new AnimatorController("bystander");
        c.AddInt("id");
        c.AddState("idle", FigureRig.Idle(holding: false));
        c.AddState("cheer", FigureRig.Cheer());
        c.AddState("clap", FigureRig.Clap());
        c.AddAnyStateTransition("idle", 0.2f).WhenEquals("id", 0);
        c.AddAnyStateTransition("cheer", 0.2f).WhenEquals("id", 1);
        c.AddAnyStateTransition("clap", 0.2f).WhenEquals("id", 2);
        return c;
    });
}
