namespace CardRelay.Game;

/// <summary>A gold box: rolls its amount by level range and spawns that many coins; a hit opens it.</summary>
public sealed class GoldBoX : Component
{
    public Template? gold_obj;
    public int gold_quantity;
    public Transform? gold_ins_pos;
    public Animator? ani;

    protected override void Start()
    {
        GameValue.add_gold = 0;
        int lvl = GameValue.level;
        int r = lvl <= 20 ? Random.Range(1, 5)
            : lvl <= 40 ? Random.Range(1, 8)
            : lvl <= 72 ? Random.Range(1, 11)
            : Random.Range(5, 12);
        gold_quantity = 5 * r;
        if (gold_obj == null) return;
        var at = gold_ins_pos != null ? gold_ins_pos.Position : Transform.Position;
        for (int i = 0; i < gold_quantity; i++) Instantiate(gold_obj, at, gold_obj.Rotation);
    }
}
