namespace CardRelay.Content;

/// <summary>
/// The volley stack's content: the slot template, the cutting attachment, the stack beside "pai", the power-up
/// override that the game scene carries, and the corner block that checks the slicer on the Q key.
/// </summary>
public static class VolleyContent
{
    /// <summary>Where the slicer's check block sits: beside the first runway, outside the camera's view.</summary>
    public static readonly Vector3 SliceBlockPosition = new(-8f, 0.35f, 1f);

    /// <summary>
    /// A volley slot: a kinematic body so its card's collider reports contacts to the slot, and the slot logic.
    /// Its card (child 0) is made by the slot itself.
    /// </summary>
    public static Template Slot() => new("volley_card", go =>
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<CardCollision>();
    });

    /// <summary>The cutting attachment: a toothed steel ring lying flat around the formation, turning with it.</summary>
    public static Template Cutter() => new("cut_props", root =>
    {
        var blade = new GameObject("blade");
        blade.Transform.SetParent(root.Transform, false);
        var steel = new Material("cut_blade", Color.Hex("#D9E2EC")) { Emission = 0.15f };
        blade.AddComponent<MeshRenderer>().Set(MeshFactory.Torus(0.56f, 0.018f, 32, 6), steel);
        var teeth = new Material("cut_teeth", Color.Hex("#EF233C"));
        const int count = 12;
        for (int i = 0; i < count; i++)
        {
            float deg = 360f * i / count;
            float rad = deg * Mathf.Deg2Rad;
            var tooth = Parts.Box("tooth" + i, blade.Transform, new Vector3(MathF.Cos(rad), 0f, MathF.Sin(rad)) * 0.6f,
                new Vector3(0.07f, 0.012f, 0.04f), Color.Hex("#EF233C"), new Vector3(0f, -deg + 30f, 0f));
            tooth.GetComponent<MeshRenderer>()!.Material = teeth;
        }
    });

    /// <summary>Cross-section of obstacles cut by volley cards.</summary>
    public static Material CutMaterial() => new("volley_cut", Color.Hex("#FFE8A3")) { Emission = 0.25f };

    /// <summary>
    /// The volley stack as the next child of <paramref name="player"/> (child 1, right after "pai"), with its
    /// slot, effects and cutting attachment wired to the thrower's.
    /// </summary>
    public static Cards_ctrl Stack(Transform player, PlayerCtrl ctrl)
    {
        var stack = Parts.Child("cards", player, Vector3.Zero);
        var cc = stack.AddComponent<Cards_ctrl>();
        cc.playerCtrl = ctrl;
        cc.hit_EF = ThrowerContent.HitEffect();
        cc.gold_EF = ThrowerContent.GoldEffect();
        cc.caidai_EF = ThrowerContent.ConfettiEffect();
        cc.huoba_EF = ThrowerContent.TorchEffect();
        cc.card = Slot();
        cc.cut_props = Cutter();
        cc.cut_m = CutMaterial();
        return cc;
    }

    /// <summary>
    /// The override of the command line's power-ups. The volley stack lays itself out on its first frame, so it
    /// waits hidden until the forced values are in.
    /// </summary>
    public static PowerUpOverride PowerUps(Transform player)
    {
        var po = new GameObject("PowerUpOverride").AddComponent<PowerUpOverride>();
        if (player.ChildCount > 1 && player.GetChild(1).GameObject.GetComponent<Cards_ctrl>() is Cards_ctrl stack)
        {
            stack.GameObject.SetActive(false);
            po.after.Add(stack.GameObject);
        }
        return po;
    }

    /// <summary>A small crate with the slicer check: Q cuts it diagonally and leaves both halves lying there.</summary>
    public static Cg_tttt SliceCheck()
    {
        var block = new GameObject("cg_block");
        block.Transform.Position = SliceBlockPosition;
        block.AddComponent<MeshRenderer>().Set(MeshFactory.Cube(0.7f), new Material("cg_block", Color.Hex("#A26769")));
        var knife = new GameObject("cg_tttt");
        knife.Transform.Position = SliceBlockPosition + new Vector3(0f, 0.05f, 0f);
        knife.Transform.LocalEulerAngles = new Vector3(0f, 0f, 35f);
        var cg = knife.AddComponent<Cg_tttt>();
        cg.cb = block;
        cg.mmm = CutMaterial();
        return cg;
    }
}
