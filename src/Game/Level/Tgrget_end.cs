namespace CardRelay.Game;

/// <summary>A stage's aim points: on each stage, publishes where its target is and its end character into the stage lists.</summary>
public sealed class Tgrget_end : Component
{
    public int end_id;
    public Transform? pppp;
    public Transform? end_pos;

    static readonly Vector3 ThrowSpotOffset = new(0.66f, 1.82f, 1.46f);

    protected override void Start()
    {
        end_id = Transform.GetSiblingIndex();
        if (end_pos != null)
        {
            GameValue.end_pos[end_id] = end_pos.Position;
            GameValue.end_pos_2[end_id] = end_pos.GetChild(1).Position;
        }
        if (pppp != null)
        {
            GameValue.end_player_pos[end_id] = pppp.Position + ThrowSpotOffset;
            var lb = LevelBuild.levelBuild;
            if (lb != null) lb.end_player_obj[end_id] = pppp.GameObject;
        }
        LevelBuild.levelBuild.OrNull()?.Set_end_obj_ani(0, 3);
    }
}
