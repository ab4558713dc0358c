namespace CardRelay.Engine;

/// <summary>
/// A service that takes part in the frame loop (physics, animation, particles, UI). The runtime calls each
/// hook at its place in the frame; see <see cref="Runtime.Frame"/>.
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime Runtime { get; internal set; } = null!;
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    /// <summary>One fixed step, after every FixedUpdate: physics steps here and delivers contacts.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After Updates and coroutines: animation clips advance and fire their events.</summary>
    public virtual void AnimationStep(float dt) { }
    /// <summary>After LateUpdate and the deferred destroys: particles, UI layout.</summary>
    public virtual void PreRender(float dt) { }
    /// <summary>A scene finished loading.</summary>
    public virtual void SceneLoaded() { }
    /// <summary>A component joined an object active in the hierarchy, or its object became active.</summary>
    public virtual void ComponentActivated(Component c) { }
    /// <summary>A component's object became inactive, or the component is being destroyed.</summary>
    public virtual void ComponentDeactivated(Component c) { }
}
