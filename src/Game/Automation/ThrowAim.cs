namespace CardRelay.Game;

/// <summary>
/// The thrower as automation sees it: where the current stage's aim point is on the screen, whether a touch would
/// be taken now, and the simplest bot stroke towards it.
/// </summary>
public static class ThrowAim
{
    /// <summary>The aim point of the thrower's current stage in screen pixels (bottom-left origin), and readiness.</summary>
    public static ThrowTarget Target(Runtime rt)
    {
        var pc = PlayerCtrl.playerCtrl;
        var cam = Camera.Main;
        if (pc == null || cam == null) return new ThrowTarget(false, Vector2.Zero);
        int step = Math.Clamp(pc.level_step, 0, GameValue.end_pos.Count - 1);
        var s = cam.WorldToScreenPoint(GameValue.end_pos[step]);
        return new ThrowTarget(CanTakeTouch(pc), new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// Play mode, the card at rest with no throw on its way, the level still going and no panel open: a touch
    /// that begins now starts a stroke.
    /// </summary>
    public static bool CanTakeTouch(PlayerCtrl pc)
    {
        if (!GameValue.game_start || GameValue.game_over) return false;
        if (pc.cam_back && !GameValue.last_target) return false;
        if (pc.fire || pc.ThrowPending || pc.toch_input || pc.win_cam_move) return false;
        if (GameValue.win_bool || GameValue.last_target) return false;
        if (pc.Transform.LocalPosition.Z >= 0.5f) return false;
        if (Open(pc.over_ui) || Open(pc.revival_ui)) return false;
        int n = GameValue.StageCount;
        return GameValue.IsSixth(GameValue.level) ? pc.level_step < n : pc.level_step <= n;
    }

    /// <summary>
    /// The bot's stroke for this frame: ~20 drag points from the bottom centre to the aim point plus offset, bowed
    /// sideways by bend × screen width; null while the thrower takes no touch.
    /// </summary>
    public static Vector2[]? BotStroke(Runtime rt, Vector2 offset, float bend)
    {
        var t = Target(rt);
        if (!t.Ready) return null;
        return ScriptRunner.ThrowPath(rt.Screen.Width, rt.Screen.Height, t.AimScreenPoint + offset, bend);
    }

    static bool Open(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
