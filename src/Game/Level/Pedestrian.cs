namespace CardRelay.Game;

/// <summary>An animated bystander playing one animation value at its own speed.</summary>
public sealed class Pedestrian : Component
{
    public float ani_speed = 1.0f;
    public int ani_id;
    Animator? ani;

    protected override void Start()
    {
        ani = GetComponent<Animator>();
        if (ani == null) return;
        ani.SetInteger("id", ani_id);
        ani.Speed = ani_speed;
    }
}
