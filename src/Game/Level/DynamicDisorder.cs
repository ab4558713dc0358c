/*
 * Moves an obstacle or its moving part in the pattern mode selects, within a range read from the
 * marker. Start lowers the shared startrecording flag and, in the stage at sibling index
 * StageCount, copies the state of the obstacle at the same index one stage earlier. Update runs
 * one motion method, and those that record do so on the first frame they find the flag up, so the
 * twin must have recorded before the last stage starts.
 */
namespace CardRelay.Game;

/// <summary>
/// A moving obstacle inside a stage: child 0 is the range marker, child 1 the moving part. It records its
/// state once when the throw before the last stage is released, and an obstacle of the last stage takes its
/// twin's recorded state on its first frame so both stages show it at the same point of its motion.
/// </summary>
public sealed class DynamicDisorder : Component
{
    Transform? target_point;
    GameObject? move_obj;
    public int speed_move = 1;
    public int mode;
    float move_time;
    Vector2 v;
    float m_x;
    float m_z;
    /// <summary>
    /// Holds a local position in modes 0, 1, 5 and 6, and Euler angles in modes 3 and 4.
    /// </summary>
    public Vector3 pos_rot;
    public float run_time;
    bool set_pos;

    internal float MoveTime => move_time;
    internal bool Recorded => set_pos;

    protected override void Start()
    {
        // A flag left up would make this obstacle record on its first Update.
        GameValue.startrecording = false;
        target_point = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        move_obj = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;
        if (target_point != null)
        {
            var lp = target_point.LocalPosition;
            v = new Vector2(lp.X, lp.Z);
        }

        int n = GameValue.StageCount;
        var stage = Transform.Parent;
        // With a StageCount of 3, only obstacles under child 3 go on, and they read from child 2.
        if (stage == null || stage.GetSiblingIndex() != n) return;
        var levelRoot = stage.Parent;
        if (levelRoot == null || n - 1 < 0 || n - 1 >= levelRoot.ChildCount) return;
        var prevStage = levelRoot.GetChild(n - 1);
        int mine = Transform.GetSiblingIndex();
        if (mine >= prevStage.ChildCount) return;
        var twin = prevStage.GetChild(mine).GameObject.GetComponent<DynamicDisorder>();
        if (twin == null) return;
        switch (mode)
        {
            case 0:
                // The pose is computed from the clock, so without this the next Update would jump
                // back to the start of the sweep.
                move_time = twin.run_time;
                if (move_obj != null) move_obj.Transform.LocalPosition = twin.pos_rot;
                break;
            case 1: case 5: case 6:
                if (move_obj != null) move_obj.Transform.LocalPosition = twin.pos_rot;
                break;
            case 3:
                Transform.LocalRotation = Rotation.Euler(twin.pos_rot);
                break;
            case 4:
                move_time = twin.run_time;
                if (move_obj != null) move_obj.Transform.LocalRotation = Rotation.Euler(twin.pos_rot);
                break;
        }
    }

    protected override void Update()
    {
        switch (mode)
        {
            case 0: HorizontalMovement(); break;
            case 1: HorizontalMovement_2(); break;
            case 2: XZ_move(); break;
            case 3: Ro_move(); break;
            case 4: Pendulum(); break;
            case 5: HorizontalMovement_3(); break;
            case 6: HorizontalMovement_4(); break;
        }
    }

    bool ShouldRecord() => GameValue.startrecording && !set_pos;

    /// <summary>Back and forth over a range; a range of 0 (or less) stands still instead of giving NaN.</summary>
    static float Swing(float t, float range) => range > 0f ? Mathf.PingPong(t, range) : 0f;

    /// <summary>
    /// The clock holds the direction as well as the place: with a range of 2, times 1 and 3 both
    /// give X 1, one going out and one coming back, so both values are recorded.
    /// </summary>
    public void HorizontalMovement()
    {
        if (move_obj == null) return;
        move_time += Time.DeltaTime * speed_move;
        m_x = Swing(move_time, v.X);
        var t = move_obj.Transform;
        t.LocalPosition = new Vector3(m_x, t.LocalPosition.Y, 0f);
        if (ShouldRecord()) { pos_rot = t.LocalPosition; run_time = move_time; set_pos = true; }
    }

    /// <summary>
    /// Runs one way and starts over at X 0 on reaching the range, so the position alone describes
    /// the motion.
    /// </summary>
    public void HorizontalMovement_2()
    {
        var t = move_obj!.Transform;
        t.Translate(Vec.Right * (Time.DeltaTime * speed_move), Space.Self);
        if (t.LocalPosition.X >= v.X) t.LocalPosition = new Vector3(0f, t.LocalPosition.Y, 0f);
        if (ShouldRecord()) { pos_rot = t.LocalPosition; set_pos = true; }
    }

    /// <summary>
    /// One clock drives both axes, which turn back separately: ranges 2 and 3 at time 4 give X 0
    /// and Z 2.
    /// </summary>
    public void XZ_move()
    {
        move_time += Time.DeltaTime * speed_move;
        m_x = Swing(move_time, v.X);
        m_z = Swing(move_time, v.Y);
        move_obj!.Transform.LocalPosition = new Vector3(m_x, 0f, m_z);
    }

    public void Ro_move()
    {
        Transform.Rotate(Vec.Up, Time.DeltaTime * (speed_move * 10), Space.Self);
        if (ShouldRecord()) { pos_rot = Transform.LocalEulerAngles; set_pos = true; }
    }

    /// <summary>
    /// Sweeps from a to −a and back: a marker yaw of 30 gives 30, 0 and −30 at times 0, 30 and 60.
    /// </summary>
    public void Pendulum()
    {
        move_time += Time.DeltaTime * speed_move;
        float a = target_point!.LocalEulerAngles.Y;
        m_x = Swing(move_time, 2f * a);
        var t = move_obj!.Transform;
        t.LocalRotation = Rotation.Euler(0f, a - m_x, 0f);
        if (ShouldRecord()) { pos_rot = t.LocalEulerAngles; run_time = move_time; set_pos = true; }
    }

    public void HorizontalMovement_3()
    {
        var t = move_obj!.Transform;
        t.Translate(Vec.Right * (Time.DeltaTime * speed_move), Space.Self);
        // The half turn flips the part's own right axis, so the same step carries it back; between
        // the ends its rotation keeps the direction.
        if (t.LocalPosition.X >= v.X) t.LocalRotation = Rotation.Euler(-90f, 180f, 0f);
        else if (t.LocalPosition.X <= 0f) t.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        if (ShouldRecord()) { pos_rot = t.LocalPosition; set_pos = true; }
    }

    public void HorizontalMovement_4() => HorizontalMovement_2();
}
