namespace CardRelay.Game;

public sealed partial class PlayerCtrl : ITriggerListener
{
    /// <summary>A trigger contact of the carried card, resolved by the other object's tag.</summary>
    public void OnTriggerEnter(Collider other)
    {
        Vibration_Set();
        var obj = other.GameObject;
        string tag = obj.Tag;
        // A throw has one outcome: once a contact has ended it, the other contacts of that step (the card was
        // sent home in between) end nothing more.
        if (EndedThisStep && EndsThrow(tag)) return;
        if (LevelPlay.IsReward(tag)) LevelPlay.Gather(obj, level_step);
        switch (tag)
        {
            case "target": Hit(tag, obj, false); ConfettiTarget(obj); break;
            case "target2": Catch(obj); break;
            case "end01": EndPlane(obj); break;
            case "gold": Hit(tag, obj, false); GoldPiece(obj); break;
            case "target3": Hit(tag, obj, false); SliceTarget(obj); break;
            case "box": Hit(tag, obj, true); GoldBox(obj); break;
            case "huoba": Hit(tag, obj, false); Torch(obj); break;
            case "atm": Hit(tag, obj, true); CashMachine(obj); break;
            case "ball": Hit(tag, obj, false); Pickup(obj); break;
            default:
                bool ends = Pieces(Formation()) < 10;
                Hit(tag, obj, ends);
                Obstacle(obj);
                break;
        }
    }

    long endedFrame = -1;

    bool EndedThisStep => endedFrame == Time.FrameCount;

    /// <summary>Whether a contact with this tag ends the throw (an obstacle does so unless the formation cuts it).</summary>
    bool EndsThrow(string tag) => tag switch
    {
        "target2" or "end01" or "box" or "atm" => true,
        "target" or "gold" or "target3" or "huoba" or "ball" => false,
        _ => Pieces(Formation()) < 10,
    };

    /// <summary>"pai" back at its local origin; the flight's way back is not swept for contacts.</summary>
    void ReturnHome()
    {
        Transform.LocalPosition = Vector3.Zero;
        GetComponent<Rigidbody>().OrNull()?.Teleport();
    }

    void Hit(string tag, GameObject obj, bool ends) => GameTrace.Hit(tag, obj.Name, level_step, ends);

    /// <summary>One short vibration while vibration is switched on.</summary>
    public void Vibration_Set()
    {
        if (GameValue.vibration) Haptics.Vibrate();
    }

    /// <summary>The stage's end target: its character catches the card, or the finale starts.</summary>
    void Catch(GameObject obj)
    {
        int n = StageCount;
        GameTrace.Hit(obj.Tag, obj.Name, level_step, true);
        PlaySound(4);
        fire = false;
        endedFrame = Time.FrameCount;
        GameValue.hit_bool = true;
        var impact = GameValue.level >= 13 && GameValue.level <= 17 ? huoba_EF : hit_EF;
        if (impact != null) ParticleSystem.PlayEffect(impact, obj.Transform.Position, hit_EF?.Rotation ?? impact.Rotation);

        var card = FirstCard();
        if (GameValue.level >= 4 && card != null) GameValue.damage_range = Pieces(card.GameObject.GetComponent<Card_set>()) * 0.1f;
        if (card != null) LevelBuild.levelBuild.OrNull()?.SetEndPlayer_ani(level_step, card.GameObject, GameValue.damage_range);
        ReturnHome();
        if (GameValue.cut_props && FirstCard() is Transform held) HangCutter(held);

        path_time = 0f;
        if (level_step < n) cam_back = true;
        else win_cam_move = true;
        if (obj.Transform.ChildCount > 0) Destroy(obj.Transform.GetChild(0).GameObject);
        RunCoroutine(Wait_step(0.3f));
        if (level_step > n - 1) playback = false;
        Good_ef();
    }

    /// <summary>The end plane behind the course: the throw met nothing that stops it.</summary>
    void EndPlane(GameObject obj)
    {
        GameTrace.Hit(obj.Tag, obj.Name, level_step, true);
        EndThrow(fails: true);
        var card = FirstCard();
        if (card != null)
        {
            card.GameObject.SetActive(false);
            card.SetParent(null);
        }
        ReturnHome();
        pai_tra = NewCard(withCutter: true);
        path_time = 0f;
        cam_back = true;
        RunCoroutine(Wait_step(0.3f));
    }

    /// <summary>What every ending row does first; a failure counts only on levels that can be lost.</summary>
    void EndThrow(bool fails)
    {
        fire = false;
        endedFrame = Time.FrameCount;
        GameValue.hit_bool = true;
        if (fails && !Sixth) GameValue.last_target = true;
    }
}
