/*
 * Builds the throwing and catching sides of a stage in code. Player assembles the root object,
 * calls Thrower, PraiseEffects and VolleyContent for its parts, then hands the effects, cards and
 * preview camera to PlayerCtrl; EndCharacter builds the catcher with its trigger zone and aim
 * marker. Both characters come from Figure, and the two animator controllers move its joints by
 * name and choose states by the integer "id". Joint names, rest positions and child order are
 * therefore shared between the builders and the clips, and have to be changed together.
 */
namespace CardRelay.Content;

/// <summary>
/// The thrower's content: the preview line, effects, the thrower character with its clips, the
/// stage-end character and the "player" rig that carries "pai".
/// </summary>
public static class ThrowerContent
{
    /// <summary>The preview line is drawn by the preview camera alone, over the scene.</summary>
    public const int PreviewLayer = Layers.TransparentFX;

    public static Template PreviewLine() => new("line", go =>
    {
        // Must match the culling mask of the camera built in Player, or that camera will not draw
        // the line.
        go.Layer = PreviewLayer;
        var line = go.AddComponent<LineRenderer>();
        // With no points the line draws nothing until a throw supplies some.
        line.PositionCount = 0;
        // drawn 20 units in front of the preview camera, so these widths read as a finger-thick stroke
        line.StartWidth = 0.28f;
        line.EndWidth = 0.42f;
        line.StartColor = Color.White.WithAlpha(0.85f);
        line.EndColor = Color.Hex("#FFE066");
    });

    /// <summary>
    /// The three numbers are count, speed and life, and Burst treats the last two as upper limits:
    /// here 24 particles start at speeds from 2.5 to 5 and live 0.3 to 0.5 seconds.
    /// </summary>
    public static Template HitEffect() => Parts.Burst("hit_EF", ParticleLook.Spark, Color.White, Color.Hex("#FFE066"), 24, 5f, 0.5f);
    public static Template ConfettiEffect() => Parts.Burst("caidai_EF", ParticleLook.Confetti, Color.Hex("#FF595E"), Color.Hex("#1982C4"), 40, 4f, 1.2f, -4f);
    public static Template GoldEffect() => Parts.Burst("gold_EF", ParticleLook.Coin, Color.Hex("#FFD700"), Color.Hex("#FFA500"), 16, 3f, 0.8f, -6f);
    public static Template TorchEffect() => Parts.Burst("huoba_EF", ParticleLook.Glow, Color.Hex("#FF7B00"), Color.Hex("#FFD000"), 30, 2.5f, 0.7f, 2f);

    /// <summary>The praise effects: each child replays its burst when hidden and shown again.</summary>
    public static GameObject PraiseEffects(Transform parent)
    {
        var holder = Parts.Child("good_ef_p", parent, new Vector3(0, 0.6f, 3f));
        var looks = new[] { ParticleLook.Star, ParticleLook.Confetti, ParticleLook.Spark };
        // Paired with looks by index. The loop runs over looks, so a look added without a colour
        // would throw on an index out of range.
        var colors = new[] { "#FFD700", "#FF006E", "#00F5D4" };
        for (int i = 0; i < looks.Length; i++)
        {
            var praise = EngineObject.Instantiate(Parts.Burst("good" + i, looks[i], Color.Hex(colors[i]), Color.White, 30, 3f, 0.9f), holder.Transform);
            praise.Transform.LocalPosition = Vector3.Zero;
            // Set on the placed copy, since Burst leaves this option alone; the replay on showing
            // the object again relies on it.
            praise.GetComponent<ParticleSystem>()!.PlayOnAwake = true;
        }
        return holder;
    }

    /// <summary>
    /// The "player" root at hand height: "pai" (child 0) with the thrower controller and a kinematic body so the
    /// card's collider reports to it, the volley holder (child 1), the thrower (child 2) and the preview camera.
    /// </summary>
    public static (GameObject player, PlayerCtrl ctrl, Player_ani ani) Player(Vector3 position)
    {
        var player = new GameObject("player");
        player.Transform.Position = position;

        // Children are found by position, so the order of creation matters: this one must come
        // first, then the volley holder from Stack, then the thrower. New children belong after
        // those three.
        var pai = Parts.Child("pai", player.Transform, Vector3.Zero);
        var body = pai.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Parts.Child("card", pai.Transform, Vector3.Zero);
        var ctrl = pai.AddComponent<PlayerCtrl>();
        // Stack gets the controller before its effect and card fields are filled in further down,
        // so it cannot rely on them.
        VolleyContent.Stack(player.Transform, ctrl);

        var (thrower, ani) = Thrower(player.Transform);
        // Brings the hand to the root's origin. The shoulder is at (0.3, 1.55, 0) and the 0.6 arm
        // turned by -110 degrees puts the hand at about (0.3, 1.76, 0.56), which this offset
        // cancels. Changing the shoulder, arm length or rest angle in Figure means working it out
        // again.
        thrower.Transform.LocalPosition = new Vector3(-0.3f, -1.76f, -0.56f);

        var previewCam = Parts.Child("cam_02", player.Transform, new Vector3(0, 1.7f, -5.5f));
        var c2 = previewCam.AddComponent<Camera>();
        // Clears depth but keeps the picture already drawn, and the depth of 1 puts this camera
        // after those with a lower value, so the line lies over the scene.
        c2.Clear = CameraClear.DepthOnly;
        c2.Depth = 1;
        // The mask holds one bit per layer; this single bit limits the camera to the preview
        // layer.
        c2.CullingMask = 1 << PreviewLayer;

        ctrl.poker = FormationCards.All();
        ctrl.line_pr = PreviewLine();
        ctrl.hit_EF = HitEffect();
        ctrl.caidai_EF = ConfettiEffect();
        ctrl.gold_EF = GoldEffect();
        ctrl.huoba_EF = TorchEffect();
        ctrl.cam_02 = c2;
        ctrl.good_ef_p = PraiseEffects(player.Transform).Transform;
        ctrl.cut_props = VolleyContent.Cutter();
        ctrl.cut_mat = VolleyContent.CutMaterial();
        // Reuses the controller's cutter instead of calling Cutter again, so both scripts work
        // from the same one.
        ani.cut_card = ctrl.cut_props;
        return (player, ctrl, ani);
    }

    /// <summary>The thrower: a low-poly figure whose raised right hand holds the cards at the launch point.</summary>
    public static (GameObject figure, Player_ani ani) Thrower(Transform parent)
    {
        var fig = Figure("thrower", parent, Color.Hex("#3A86FF"), Color.Hex("#FFD6A5"));
        var anim = fig.AddComponent<Animator>();
        anim.Controller = ThrowerController();
        var ani = fig.AddComponent<Player_ani>();
        fig.AddComponent<HandOverTurn>();
        // The path must match the names given in Figure. A renamed joint makes Find return null,
        // and building the thrower fails here.
        ani.card_pos = fig.Transform.Find("arm_r")!.Find("hand")!.Find("card_pos");
        return (fig, ani);
    }

    /// <summary>A stage-end character holding its "target2" catch zone; clips for ready (3), react (4) and catch (1).</summary>
    public static GameObject EndCharacter(Transform parent, Vector3 localPos, float aimRadius, out Transform aimMarker)
    {
        var fig = Figure("end_player", parent, Color.Hex("#FF595E"), Color.Hex("#FFD6A5"));
        fig.Transform.LocalPosition = localPos;
        // Figures are built facing +z, so the half turn makes this one look back along -z. It also
        // mirrors x for the zone and aim marker below it, so the marker's rim lies on the parent's
        // -x side; measure the radius as a distance, not a signed x.
        fig.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        fig.AddComponent<Animator>().Controller = EndController();
        var eps = fig.AddComponent<End_player_set>();
        eps.card_pos = fig.Transform.Find("arm_r")!.Find("hand")!.Find("card_pos");

        var zone = CatchZone(fig.Transform, new Vector3(0, 1.4f, 0), aimRadius);
        aimMarker = AimMarker(zone.Transform, aimRadius);
        return fig;
    }

    /// <summary>The "target2" trigger: a square of twice the aim radius, its first child the ring shown until a catch.</summary>
    public static GameObject CatchZone(Transform parent, Vector3 localPos, float aimRadius)
    {
        var zone = Parts.Child("target2", parent, localPos);
        zone.Tag = "target2";
        var col = zone.AddComponent<BoxCollider>();
        // Each side is 2.2 times the aim radius, slightly more than the ring: a radius of 0.5
        // gives a half width of 0.55, against bars centred at 0.5, so a card that just clips the
        // ring still touches the zone.
        col.Size = new Vector3(aimRadius * 2.2f, aimRadius * 2.2f, 0.6f);
        col.IsTrigger = true;
        // Has to be the first child added, as the ring is addressed by that position; EndCharacter
        // adds the aim marker after it.
        var ring = Parts.Child("ring", zone.Transform, Vector3.Zero);
        var gold = Color.Hex("#FFD166");
        float r = aimRadius;
        // Four bars form a square of side 2r, not a circle. Its corners are about 1.41r from the
        // middle, so a point inside the ring can still be farther out than the aim radius.
        Parts.Box("top", ring.Transform, new Vector3(0, r, 0), new Vector3(2 * r, 0.06f, 0.03f), gold);
        Parts.Box("bottom", ring.Transform, new Vector3(0, -r, 0), new Vector3(2 * r, 0.06f, 0.03f), gold);
        Parts.Box("left", ring.Transform, new Vector3(-r, 0, 0), new Vector3(0.06f, 2 * r, 0.03f), gold);
        Parts.Box("right", ring.Transform, new Vector3(r, 0, 0), new Vector3(0.06f, 2 * r, 0.03f), gold);
        Parts.Box("bull", ring.Transform, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.03f), Color.Hex("#EF476F"), new Vector3(0, 0, 45));
        return zone;
    }

    /// <summary>The aim marker: the aim point, its child 1 one aim radius to the side.</summary>
    public static Transform AimMarker(Transform parent, float aimRadius)
    {
        var marker = Parts.Child("aim", parent, Vector3.Zero);
        // Created before the rim so that the rim is child 1. The distance between the two is the
        // aim radius, and in world space it also takes in any scale on the parents.
        Parts.Child("centre", marker.Transform, Vector3.Zero);
        Parts.Child("rim", marker.Transform, new Vector3(aimRadius, 0, 0));
        return marker.Transform;
    }

    /// <summary>
    /// A relay figure facing +z: the rounded parts of the crowd's figures, scaled to the relay's taller joints,
    /// which the clips address as "torso", "torso/head", "arm_l", "arm_r" (with "hand/card_pos"), "leg_l", "leg_r".
    /// </summary>
    static GameObject Figure(string name, Transform parent, Color shirt, Color skin)
    {
        var look = new FigureLook(shirt, Color.Hex("#2B2D42"), skin, Color.Hex("#5B3A29"), PropPalette.White);
        // Used below by index: 0 is the torso, 1 the head, 2 an arm and 3 a leg. Left and right
        // limbs share one mesh.
        var m = FigureRig.PartMeshes(look);
        // Brings the crowd figure's hip to 0.9, the height of the leg joints below. Arms get their
        // own factor so that they come out 0.6 long and end where the hand is placed.
        const float s = 0.9f / FigureRig.HipHeight;
        const float arm = 0.6f / FigureRig.ArmLength;
        var fig = Parts.Child(name, parent, Vector3.Zero);
        var t = fig.Transform;
        var legL = Parts.Child("leg_l", t, new Vector3(-0.13f, 0.9f, 0));
        Shape(legL.Transform, Vector3.Zero, m[3], s);
        var legR = Parts.Child("leg_r", t, new Vector3(0.13f, 0.9f, 0));
        Shape(legR.Transform, Vector3.Zero, m[3], s);
        // The joint is at 1.25, and the mesh is shifted down by 0.35 so that its origin falls on
        // the hip at 0.9. The clips write this joint's position outright, so their 1.25 keys must
        // follow any change here.
        var torso = Parts.Child("torso", t, new Vector3(0, 1.25f, 0));
        Shape(torso.Transform, new Vector3(0, -0.35f, 0), m[0], s);
        // A child of the torso, so it follows when the clips lean or lift the body.
        var head = Parts.Child("head", torso.Transform, new Vector3(0, 0.5f, 0));
        Shape(head.Transform, Vector3.Zero, m[1], s);
        // Both arms hang from the figure, not the torso. The torso can bob and lean without moving
        // the hand away from the launch point.
        var armL = Parts.Child("arm_l", t, new Vector3(-0.32f, 1.55f, 0));
        Shape(armL.Transform, Vector3.Zero, m[2], arm);
        armL.Transform.LocalEulerAngles = new Vector3(0, 0, -10);
        var armR = Parts.Child("arm_r", t, new Vector3(0.3f, 1.55f, 0));
        Shape(armR.Transform, Vector3.Zero, m[2], arm);
        var hand = Parts.Child("hand", armR.Transform, new Vector3(0, -0.6f, 0));
        Parts.Child("card_pos", hand.Transform, Vector3.Zero);
        // The rest pose that the throw clips start from, and the angle behind the thrower's offset
        // in Player.
        armR.Transform.LocalEulerAngles = new Vector3(-110, 0, 0);
        // only the body parts: the catch zone added later keeps its own look
        fig.GetComponentsInChildren(fig.AddComponent<CameraNearFade>().parts);
        return fig;
    }

    /// <summary>
    /// Puts the mesh on a child of its own, so that its half turn is not overwritten when a clip
    /// turns the joint, and its scale does not reach the head, hand or card position below that
    /// joint.
    /// </summary>
    static void Shape(Transform part, Vector3 at, Mesh mesh, float scale)
    {
        var go = Parts.Child("mesh", part, at);
        // the crowd's part meshes face -z
        go.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<MeshRenderer>().Draw(mesh, PropPalette.Painted);
    }

    /// <summary>Idle, and three throws that release the card through Fire_ani_eve.</summary>
    public static AnimatorController ThrowerController()
    {
        // First and last keys are equal, here and in the other looping clips, so the loop has no
        // visible jump.
        var idle = new AnimationClip("idle", 2f, loop: true);
        idle.Track("torso").Position(0, new Vector3(0, 1.25f, 0)).Position(1, new Vector3(0, 1.27f, 0)).Position(2, new Vector3(0, 1.25f, 0));
        idle.Track("arm_r").Euler(0, new Vector3(-110, 0, 0)).Euler(1, new Vector3(-106, 0, 0)).Euler(2, new Vector3(-110, 0, 0));

        // The arm draws back to -190 at 0.2 s and is at -110 again at 0.32 s, the moment of
        // release. That is the rest angle, so the card leaves from the launch point.
        var over = new AnimationClip("throw_over", 0.7f);
        over.Track("arm_r").Euler(0, new Vector3(-110, 0, 0)).Euler(0.2f, new Vector3(-190, 0, 0))
            .Euler(0.32f, new Vector3(-110, 0, 0)).Euler(0.45f, new Vector3(-60, 0, 0)).Euler(0.7f, new Vector3(-100, 0, 0));
        over.Track("torso").Euler(0, Vector3.Zero).Euler(0.2f, new Vector3(-8, 0, 0)).Euler(0.4f, new Vector3(12, 0, 0)).Euler(0.7f, Vector3.Zero);
        // The release time repeats the arm key above it; if one moves, the other must too.
        ThrowEvents(over, 0.32f);

        // Swings about y instead. At the release the arm is at -105, only 5 degrees from rest,
        // which leaves the hand about 0.05 from the launch point.
        var side = new AnimationClip("throw_side", 0.7f);
        side.Track("arm_r").Euler(0, new Vector3(-110, 0, 0)).Euler(0.2f, new Vector3(-100, -70, 0))
            .Euler(0.3f, new Vector3(-105, 0, 0)).Euler(0.45f, new Vector3(-100, 50, 0)).Euler(0.7f, new Vector3(-110, 0, 0));
        side.Track("torso").Euler(0, Vector3.Zero).Euler(0.2f, new Vector3(0, -25, 0)).Euler(0.45f, new Vector3(0, 20, 0)).Euler(0.7f, Vector3.Zero);
        ThrowEvents(side, 0.3f);

        // A shorter throw, released at -95 degrees: 15 from rest, or about 0.16 at the hand.
        var flick = new AnimationClip("throw_flick", 0.5f);
        flick.Track("arm_r").Euler(0, new Vector3(-110, 0, 0)).Euler(0.12f, new Vector3(-150, 0, 0))
            .Euler(0.22f, new Vector3(-95, 0, 0)).Euler(0.5f, new Vector3(-110, 0, 0));
        ThrowEvents(flick, 0.22f);

        var c = new AnimatorController("thrower").AddInt("id");
        c.AddState("idle", idle);
        c.AddState("throw1", over);
        c.AddState("throw2", side);
        c.AddState("throw3", flick);
        c.DefaultState = "idle";
        // State names are built from the number, so id 1, 2 and 3 select the states added above.
        // Nothing here ends a throw when its clip runs out: the return to idle waits for id to be
        // set to 0.
        for (int k = 1; k <= 3; k++)
        {
            c.AddAnyStateTransition("throw" + k, 0.05f).WhenEquals("id", k);
            c.AddTransition("throw" + k, "idle", 0.2f).WhenEquals("id", 0);
        }
        return c;
    }

    /// <summary>
    /// Adds the four calls of a throw in time order. For a 0.7 s clip released at 0.32 they fall at
    /// 0, 0.02, 0.32 and 0.65. The release has to lie between the second and the last, or the order
    /// breaks. Methods are named by string, so the compiler will not notice if one is renamed.
    /// </summary>
    static void ThrowEvents(AnimationClip clip, float release)
    {
        clip.AddEvent(0f, "Add_card");
        clip.AddEvent(0.02f, "Set_card_see");
        clip.AddEvent(release, "Fire_ani_eve");
        clip.AddEvent(clip.Length - 0.05f, "Re_card_pos_zero");
    }

    /// <summary>The stage-end character: idle, ready (3), react to a release (4), catch (1).</summary>
    public static AnimatorController EndController()
    {
        var idle = new AnimationClip("end_idle", 2f, loop: true);
        idle.Track("torso").Position(0, new Vector3(0, 1.25f, 0)).Position(1, new Vector3(0, 1.27f, 0)).Position(2, new Vector3(0, 1.25f, 0));
        // Two equal keys hold the arm at -20, replacing the raised -110 pose that Figure gives
        // both characters.
        idle.Track("arm_r").Euler(0, new Vector3(-20, 0, 0)).Euler(2, new Vector3(-20, 0, 0));

        var ready = new AnimationClip("ready", 1f, loop: true);
        ready.Track("arm_r").Euler(0, new Vector3(-150, 0, 0)).Euler(0.5f, new Vector3(-165, 0, 0)).Euler(1f, new Vector3(-150, 0, 0));
        ready.Track("arm_l").Euler(0, new Vector3(-150, 0, 0)).Euler(0.5f, new Vector3(-165, 0, 0)).Euler(1f, new Vector3(-150, 0, 0));

        // Loops, so the figure keeps moving for as long as id stays at 4, however long the card is
        // in flight.
        var react = new AnimationClip("react", 0.6f, loop: true);
        react.Track("arm_r").Euler(0, new Vector3(-120, 0, 0)).Euler(0.3f, new Vector3(-100, 0, 0)).Euler(0.6f, new Vector3(-120, 0, 0));
        react.Track("arm_l").Euler(0, new Vector3(-120, 0, 0)).Euler(0.3f, new Vector3(-100, 0, 0)).Euler(0.6f, new Vector3(-120, 0, 0));
        react.Track("torso").Euler(0, Vector3.Zero).Euler(0.3f, new Vector3(6, 0, 0)).Euler(0.6f, Vector3.Zero);

        // Plays once: the arm snaps down to -80 by 0.15 s and then rises to -170, while the torso
        // hops 0.2 and is back at 1.25 by 0.6 s.
        var catchClip = new AnimationClip("catch", 0.8f);
        catchClip.Track("arm_r").Euler(0, new Vector3(-120, 0, 0)).Euler(0.15f, new Vector3(-80, 0, 0)).Euler(0.8f, new Vector3(-170, 0, 0));
        catchClip.Track("torso").Position(0, new Vector3(0, 1.25f, 0)).Position(0.3f, new Vector3(0, 1.45f, 0)).Position(0.6f, new Vector3(0, 1.25f, 0));

        var c = new AnimatorController("end_player").AddInt("id");
        c.AddState("idle", idle);
        c.AddState("ready", ready);
        c.AddState("react", react);
        c.AddState("catch", catchClip);
        c.DefaultState = "idle";
        // The three conditions exclude one another, so their order does not matter. Other values,
        // such as 0 or 2, match none and leave the current state running; idle is only the
        // starting state, as no transition leads to it.
        c.AddAnyStateTransition("catch", 0.05f).WhenEquals("id", 1);
        c.AddAnyStateTransition("ready", 0.2f).WhenEquals("id", 3);
        c.AddAnyStateTransition("react", 0.1f).WhenEquals("id", 4);
        return c;
    }
}
