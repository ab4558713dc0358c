namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>
    /// A person walking back and forth across the course (x from −walkRange to +walkRange over
    /// <paramref name="period"/> seconds) or waving on the spot with a range of 0. The root is tagged "ppp" and
    /// carries the Animator; every body part under "Rig" has a solid collider, so a card that hits one stops the figure.
    /// </summary>
    public static Template AnimatedFigure(float walkRange = 2f, float period = 4f, int look = 0) => new("AnimatedFigure", root =>
    {
        root.Tag = FigureTag;
        FigureRig.Build(root, FigureLook.Preset(look), colliders: true);
        // A heavy, floating body makes the solid parts report a physical collision with the thrown card, which
        // stops the figure and holds the card; the animation keeps driving the pose.
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 500f;
        body.Drag = 30f;
        body.AngularDrag = 30f;
        root.AddComponent<Animator>().Controller = Shared($"figure:{walkRange}:{period}", () =>
        {
            var c = new AnimatorController("figure");
            c.AddInt("id");
            c.AddState("walk", FigureRig.Walk(walkRange, period));
            return c;
        });
    });
}
