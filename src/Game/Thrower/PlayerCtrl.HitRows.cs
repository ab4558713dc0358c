namespace CardRelay.Game;

// The rows of the tag table that the catch and the end plane do not cover, the collision handler with its
// animated-figure test, and the replay step.
public sealed partial class PlayerCtrl : ICollisionListener
{

    /// <summary>An effect instance at the object, with the rotation of the named template.</summary>
    void Effect(Template? effect, Template? rotationFrom, GameObject at)
    {
        if (effect == null) return;
        ParticleSystem.PlayEffect(effect, at.Transform.Position, (rotationFrom ?? effect).Rotation);
    }

    Card_set? Formation() => FirstCard()?.GameObject.GetComponent<Card_set>();

    static int Pieces(Card_set? f) => f != null && f.color_p != null ? f.color_p.ChildCount : 1;

    /// <summary>Row 1: a confetti target bursts and the card flies on.</summary>
    void ConfettiTarget(GameObject obj)
    {
        PlaySound(2);
        Effect(caidai_EF, caidai_EF, obj);
        Destroy(obj);
    }

    /// <summary>Row 4: a coin pays at once.</summary>
    void GoldPiece(GameObject obj)
    {
        GameValue.AddGold(1);
        Effect(gold_EF, caidai_EF, obj);
        Destroy(obj);
    }

    /// <summary>Row 5: a sliceable target is cut in two and its halves pushed along the flight.</summary>
    void SliceTarget(GameObject obj)
    {
        obj.SetActive(false);
        var card = pai_tra != null ? pai_tra : Transform;
        var hull = MeshSlicer.Slice(obj, card.Position, card.Up) ?? MeshSlicer.Slice(obj, Transform.Position, Transform.Up);
        if (hull == null) return;
        var cap = obj.GetComponent<Obs_Matial>().OrNull()?.mat;
        var push = card.Forward * 30f;
        foreach (var half in MakeHulls(hull, obj, cap))
            AddBody(half).AddForce(push, ForceMode.Force);
        Effect(gold_EF, caidai_EF, obj);
        Destroy(obj);
    }

    /// <summary>Row 6: the card sticks in a gold box, which opens and pays at the result screen.</summary>
    void GoldBox(GameObject obj)
    {
        PlaySound(1);
        var box = obj.GetComponent<GoldBoX>();
        if (box != null) GameValue.add_gold += box.gold_quantity * 10;
        EndThrow(fails: false);
        Effect(hit_EF, hit_EF, obj);
        FirstCard()?.SetParent(obj.Transform);
        ReturnHome();
        pai_tra = NewCard(withCutter: true);
        path_time = 0f;
        cam_back = true;
        box.OrNull()?.ani.OrNull()?.SetBool("open", true);
        RunCoroutine(Wait_step(0.3f));
    }

    /// <summary>Row 7: a torch lights up and a flame travels on with the card.</summary>
    void Torch(GameObject obj)
    {
        PlaySound(4);
        var t = obj.Transform;
        if (t.ChildCount > 0) t.GetChild(0).GameObject.SetActive(false);
        if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(true);
        var model = FirstCard() is Transform c && c.ChildCount > 0 ? c.GetChild(0) : null;
        if (t.ChildCount > 2 && model != null)
        {
            var flame = t.GetChild(2);
            flame.SetParent(model);
            flame.LocalPosition = Vector3.Zero;
            flame.GameObject.SetActive(true);
        }
    }

    /// <summary>Row 8: a cash machine takes the card into its slot.</summary>
    void CashMachine(GameObject obj)
    {
        PlaySound(4);
        EndThrow(fails: false);
        Effect(hit_EF, hit_EF, obj);
        var card = FirstCard();
        var atm = obj.GetComponent<Atm_target>();
        if (card != null)
        {
            if (atm != null) atm.card_obj = card;
            var box = card.ChildCount > 0 ? card.GetChild(0).GameObject.GetComponent<BoxCollider>() : null;
            if (box != null) box.Enabled = false;
            card.SetParent(obj.Transform.Parent);
            if (atm != null) atm.success = true;
        }
        ReturnHome();
        pai_tra = NewCard(withCutter: true);
        path_time = 0f;
        cam_back = true;
        if (obj.Transform.ChildCount > 0) Destroy(obj.Transform.GetChild(0).GameObject);
        RunCoroutine(Wait_step(0.3f));
        if (level_step > StageCount - 1) playback = false;
    }

    /// <summary>Row 9: a pickup's cards fly into the formation.</summary>
    void Pickup(GameObject obj)
    {
        Formation().OrNull()?.Ball_col(obj);
        Effect(gold_EF, caidai_EF, obj);
    }

    /// <summary>Rows 10 and 11: an obstacle is cut by a full formation, or breaks a smaller one.</summary>
    /// <returns>Whether the throw ended.</returns>
    bool Obstacle(GameObject obj)
    {
        var formation = Formation();
        if (Pieces(formation) >= 10)
        {
            formation.OrNull()?.Hit_obstacle(10);
            obj.SetActive(false);
            var normalFrom = pai_tra != null ? pai_tra : Transform;
            var hull = MeshSlicer.Slice(obj, Transform.Position, normalFrom.Up) ?? MeshSlicer.Slice(obj, Transform.Position, Transform.Up);
            if (hull == null) return false;
            foreach (var half in MakeHulls(hull, obj, cut_mat))
                AddBody(half).AddExplosionForce(600f, Transform.Position, 5f);
            Effect(gold_EF, caidai_EF, obj);
            Destroy(obj);
            return false;
        }
        PlaySound(4);
        EndThrow(fails: true);
        formation.OrNull()?.Fail_ef();
        FirstCard()?.SetParent(obj.Transform);
        ReturnHome();
        pai_tra = NewCard(withCutter: false);
        path_time = 0f;
        cam_back = true;
        RunCoroutine(Wait_step(0f));
        return true;
    }

    /// <summary>Both hulls under the object's parent at its local pose, then detached to the scene root.</summary>
    static GameObject[] MakeHulls(SlicedHull hull, GameObject obj, Material? cap)
    {
        var halves = new[] { hull.CreateLowerHull(obj, cap), hull.CreateUpperHull(obj, cap) };
        foreach (var h in halves)
        {
            h.Transform.SetParent(obj.Transform.Parent);
            h.Transform.LocalPosition = obj.Transform.LocalPosition;
            h.Transform.LocalRotation = obj.Transform.LocalRotation;
        }
        foreach (var h in halves) h.Transform.SetParent(null);
        return halves;
    }

    static Rigidbody AddBody(GameObject half)
    {
        var mc = half.AddComponent<MeshCollider>();
        mc.SharedMesh = half.GetComponent<MeshRenderer>().OrNull()?.Mesh;
        mc.Convex = true;
        return half.AddComponent<Rigidbody>();
    }

    /// <summary>A physical collision of the card: an animated figure stops and holds the card.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (EndedThisStep || !Check_ani_p(collision.Transform)) return;
        GameTrace.Hit(AnimatedFigures.Tag, collision.GameObject.Name, level_step, true);
        PlaySound(4);
        EndThrow(fails: true);
        var card = FirstCard();
        if (card != null)
        {
            var box = card.ChildCount > 0 ? card.GetChild(0).GameObject.GetComponent<BoxCollider>() : null;
            if (box != null) box.Enabled = false;
            card.SetParent(collision.Transform);
        }
        ReturnHome();
        pai_tra = NewCard(withCutter: false);
        cam_back = true;
        path_time = 0f;
        RunCoroutine(Wait_step(0.3f));
    }

    /// <summary>Whether t or an ancestor is a "ppp" figure with an animation controller, which is then stopped.</summary>
    public bool Check_ani_p(Transform t) => AnimatedFigures.Stop(t);

    /// <summary>One frame of the slow-motion replay of a winning throw.</summary>
    public void PerfectPlayback()
    {
        if (!GameValue.win_bool || !playback) return;
        player_ani.OrNull()?.PerfectPlayback_ani();
        LevelBuild.levelBuild.OrNull()?.Level_build_step(level_step);
        fire = true;
        pai_tra = FirstCard();
        var c = cam.OrNull() ?? Camera.Main;
        if (c != null)
        {
            c.Transform.Position = Vec.Lerp(c.Transform.Position, Transform.Position + new Vector3(0, 0.5f, -1.5f), 5f * Time.DeltaTime);
            if (pai_tra != null) c.Transform.LookAt(pai_tra.Position);
        }
        if (time_s > 0.2f) time_s -= 2f * Time.DeltaTime;
        Time.TimeScale = time_s;
        PokerMove();
    }
}
