namespace CardRelay.Game;

/// <summary>
/// The bot behind --autoplay: throws whenever the thrower takes a touch (with the offset and bend its aim
/// chooser in the run's <see cref="GameWiring"/> gives for the stage), declines revival offers and presses Next on the result screen.
/// </summary>
public sealed class AutoPlayer
{
    readonly ScriptRunner runner = new();
    float idleUntil;

    public string? Failure => runner.Failure;

    public bool Feed(Runtime rt)
    {
        if (runner.Idle && rt.Time.UnscaledTime >= idleUntil) Plan(rt);
        return runner.Feed(rt);
    }

    void Plan(Runtime rt)
    {
        if (Visible(rt, "over_ui"))
        {
            // Next after a win; after a loss the fail panel offers the level again
            runner.Enqueue(new ScriptStep(ScriptStepKind.Wait) { Seconds = 0.3f });
            runner.Enqueue(new ScriptStep(ScriptStepKind.Press) { Name = GameValue.win_bool ? "Next_button" : "Replay_button" });
            idleUntil = rt.Time.UnscaledTime + 1f;
            return;
        }
        if (Visible(rt, "revival_ui"))
        {
            runner.Enqueue(new ScriptStep(ScriptStepKind.Press) { Name = "No_button" });
            idleUntil = rt.Time.UnscaledTime + 0.5f;
            return;
        }
        if (!GameValue.game_start && !GameValue.game_over && Visible(rt, "props"))
        {
            // the special-card offer holds play until it is closed
            runner.Enqueue(new ScriptStep(ScriptStepKind.Wait) { Seconds = 0.8f });
            runner.Enqueue(new ScriptStep(ScriptStepKind.Press) { Name = "Closs_this" });
            idleUntil = rt.Time.UnscaledTime + 1.5f;
            return;
        }
        var wiring = GameWiring.Of(rt);
        if (wiring.ThrowTarget(rt).Ready)
        {
            var (offset, bend) = wiring.AimChooser?.Invoke(rt) ?? (Vector2.Zero, 0f);
            runner.Enqueue(new ScriptStep(ScriptStepKind.Throw) { Offset = offset, Bend = bend });
            idleUntil = rt.Time.UnscaledTime + 0.2f;
        }
    }

    static bool Visible(Runtime rt, string name) => rt.Find(name) != null;
}
