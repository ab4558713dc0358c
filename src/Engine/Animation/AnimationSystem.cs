/*
 * Runs Evaluate on the registered animators in each animation step and delivers the clip events
 * they cross. Activation callbacks keep the animator list current, with Animator.Registered
 * marking membership. While evaluating, an animator calls AnimationEvents.Send, which finds
 * handlers by reflection, keeps them as delegates in a static cache and reports whether the
 * animator may go on. Handlers run in the middle of a step and can change both the animator list
 * and the component list, so both loops tolerate edits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CardRelay.Engine;

/// <summary>
/// Advances every animator on an active object, once per frame after the coroutines, in scaled time.
/// Added to the runtime by the first animator that wakes.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    Animator[] pass = [];

    public static AnimationSystem For(Runtime runtime) =>
        runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem());

    /// <summary>Animators on active objects, enabled or not.</summary>
    public IReadOnlyList<Animator> Animators => animators;

    /// <summary>
    /// Reached from both Animator.Awake and ComponentActivated; the flag keeps the second call from
    /// adding a duplicate, which would advance the animator twice per frame.
    /// </summary>
    internal void Register(Animator a)
    {
        if (a.Registered || a.IsDestroyed) return;
        a.Registered = true;
        animators.Add(a);
    }

    void Unregister(Animator a)
    {
        if (!a.Registered) return;
        a.Registered = false;
        animators.Remove(a);
    }

    public override void ComponentActivated(Component c)
    {
        if (c is Animator a) Register(a);
    }

    /// <summary>
    /// Unregisters before the reset, so a step already under way skips this animator and does not
    /// pose the rig again.
    /// </summary>
    public override void ComponentDeactivated(Component c)
    {
        if (c is not Animator a) return;
        Unregister(a);
        a.ResetState();
    }

    public override void AnimationStep(float dt)
    {
        // Event handlers may switch objects on or off, which edits the list; walk a copy.
        int n = animators.Count;
        if (pass.Length < n) pass = new Animator[Math.Max(n, pass.Length * 2)];
        animators.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            // The slot is cleared so the buffer does not keep the animator alive. The checks are
            // repeated here because an earlier animator's handlers may have disabled or removed
            // this one; animators added during the step wait for the next.
            var a = pass[i];
            pass[i] = null!;
            if (!a.Registered || !a.Enabled || a.IsDestroyed) continue;
            // One failing animator is logged and the rest still advance.
            try { a.Evaluate(dt); }
            catch (Exception e) { Runtime.LogException(e); }
        }
    }
}

/// <summary>
/// Clip events: a call by name on every component of the animator's object. Receivers are public instance
/// methods with no parameter or one int, float, string or <see cref="AnimationEvent"/> parameter; the lookup
/// is made once per component type and name.
/// </summary>
internal static class AnimationEvents
{
    sealed class Receiver(Action<Component, AnimationEvent> call)
    {
        public readonly Action<Component, AnimationEvent> Call = call;
    }

    /// <summary>
    /// A null entry records that a type has no matching method, so misses are not searched again
    /// either.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Receiver?> Cache = new();

    /// <summary>False when the animator is no longer running after the handlers.</summary>
    public static bool Send(Animator animator, AnimationEvent e)
    {
        var go = animator.GameObject;
        var components = go.Components;
        bool received = false;
        int n = components.Count;
        // Bounded by both counts: components added by a handler are not visited, and removals
        // cannot push the index past the end.
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (!Cache.TryGetValue((type, e.FunctionName), out var r))
                r = Cache.GetOrAdd((type, e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (r == null) continue;
            // Set before the call, so a handler that throws still counts as a receiver.
            received = true;
            try { r.Call(c, e); }
            catch (Exception ex) { go.Runtime.LogException(ex); }
        }
        if (!received) animator.ReportNoReceiver(e);
        return animator.Registered && animator.IsActiveAndEnabled;
    }

    static Receiver? Find(Type type, string name)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && Supported(ps[0].ParameterType)) one ??= m;
        }
        // A one-parameter overload wins over a parameterless one. Between several supported
        // one-parameter overloads, the first that GetMethods returns is taken.
        var method = one ?? none;
        if (method == null || method.DeclaringType == null || method.DeclaringType.IsValueType) return null;
        var p = method.GetParameters();
        var kind = p.Length == 0 ? null : p[0].ParameterType;
        string maker = kind == null ? nameof(Make0)
            : kind == typeof(int) ? nameof(MakeInt)
            : kind == typeof(float) ? nameof(MakeFloat)
            : kind == typeof(string) ? nameof(MakeString)
            : nameof(MakeEvent);
        // The delegate's first argument must have the type declaring the method, known only at run
        // time, so the maker is closed over it by reflection. That cost falls on the lookup; later
        // events just invoke the delegate.
        var factory = typeof(AnimationEvents).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType);
        return new Receiver((Action<Component, AnimationEvent>)factory.Invoke(null, [method])!);
    }

    static bool Supported(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(AnimationEvent);

    /// <summary>
    /// Creates an open instance delegate, which takes its target as first argument and so serves
    /// all components of the type. The cast holds because the method was found on the component's
    /// own type, which is or derives from T.
    /// </summary>
    static Action<Component, AnimationEvent> Make0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) => d((T)(object)c);
    }

    static Action<Component, AnimationEvent> MakeInt<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (c, e) => d((T)(object)c, e.IntParameter);
    }

    static Action<Component, AnimationEvent> MakeFloat<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, float>>();
        return (c, e) => d((T)(object)c, e.FloatParameter);
    }

    static Action<Component, AnimationEvent> MakeString<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, string>>();
        return (c, e) => d((T)(object)c, e.StringParameter);
    }

    static Action<Component, AnimationEvent> MakeEvent<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, AnimationEvent>>();
        return (c, e) => d((T)(object)c, e);
    }
}
