namespace CardRelay.Game;

/// <summary>Any bystander whose clips may send it back to its wait pose.</summary>
public sealed class Female_ctrl : Component
{
    public Animator? ani;

    protected override void Start() => ani = GetComponent<Animator>();

    public void Set_wail_ani() => ani.OrNull()?.SetInteger("id", 0);
}
