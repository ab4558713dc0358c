namespace CardRelay.Game;

public sealed partial class PlayerCtrl
{
    /// <summary>Samples kept for a stroke; the oldest go once it is full.</summary>
    public const int StrokeCapacity = 60;
    /// <summary>Least pointer movement for a new sample while the stroke grows, and once it is full.</summary>
    public const float GrowStep = 10f, FullStep = 4f;
    /// <summary>Preview points a release needs to throw.</summary>
    public const int MinThrowPoints = 5;

    /// <summary>One frame of aim input: touch phases, then sampling while a stroke is being drawn.</summary>
    public void Play_input()
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) TouchBegan();
            else if (touch.Phase == TouchPhase.Ended) TouchEnded();
        }
        if (toch_input) Sample();
    }

    /// <summary>
    /// Ends a stroke whose release this controller did not see (the card was away or a panel took the frame):
    /// the line goes with the button, and no throw comes of it.
    /// </summary>
    void DropUnheldStroke()
    {
        if (Input.PointerDown || (!toch_input && clone == null)) return;
        toch_input = false;
        DropLine();
    }

    void DropLine()
    {
        if (clone != null) Destroy(clone);
        clone = null;
        line = null;
    }

    /// <summary>A press the UI took (a button, a panel) is not the start of a stroke.</summary>
    bool PressOnUi() => GameObject.Runtime.GetSystem<UiSystem>()?.PointerCapturedByUi == true;

    void TouchBegan()
    {
        if (PressOnUi() || ThrowPending || fire) return;
        if (pai_tra == null) pai_tra = FirstCard();
        m_input_pos.Clear();
        point_quantity = 0;
        if (level_step == 0) pai_tra = FirstCard();
        pai_ro = Random.Range(-3, 3);
        mouse_point_1 = PointerNow;
        DropLine();
        if (line_pr != null)
        {
            clone = Instantiate(line_pr, line_pr.Position, Transform.WorldRotation);
            line = clone.GetComponent<LineRenderer>();
        }
        toch_input = !Sixth || level_step < StageCount;
    }

    void TouchEnded()
    {
        toch_input = false;
        if (clone != null)
        {
            var lb = LevelBuild.levelBuild;
            if (line != null && line.PositionCount >= MinThrowPoints)
            {
                ThrowPending = true;
                player_ani.OrNull()?.Set_fire_ani();
                lb.OrNull()?.Set_end_obj_ani(level_step, 4);
            }
            if (GameValue.level <= 3) lb.OrNull()?.NewPlayerHelp(3);
            DropLine();
        }
        if (StageCount == level_step + 1) GameValue.startrecording = true;
    }

    void Sample()
    {
        if (GameValue.cards_quantity >= 1) GameValue.cards_props = true;
        var p = PointerNow;
        // Updated even when the sample is rejected below, since EndPos aims from the latest
        // pointer position.
        mouse_point_2 = p;
        float moved = Vector2.Distance(mouse_point_1, p);
        if (m_input_pos.Count < StrokeCapacity)
        {
            if (moved <= GrowStep) return;
            m_input_pos.Add(new Vector3(p.X, p.Y, 0f));
            // The reference point moves only with an accepted sample, so slow movement adds up
            // until it passes the threshold.
            mouse_point_1 = p;
            point_quantity++;
            if (line == null) return;
            line.PositionCount = point_quantity;
            line.SetPosition(point_quantity - 1, PreviewPoint(p));
        }
        else
        {
            if (moved <= FullStep) return;
            m_input_pos.RemoveAt(0);
            m_input_pos.Add(new Vector3(p.X, p.Y, 0f));
            mouse_point_1 = p;
            if (line == null) return;
            // Dropping the oldest sample shifts every index by one, so the whole line is
            // rewritten.
            for (pos_c = 0; pos_c < m_input_pos.Count; pos_c++)
            {
                var s = m_input_pos[pos_c];
                line.SetPosition(pos_c, PreviewPoint(new Vector2(s.X, s.Y)));
            }
        }
    }

    /// <summary>Where the preview camera puts a screen point, 20 units beyond its own z.</summary>
    Vector3 PreviewPoint(Vector2 p)
    {
        if (cam_02 == null) return Vector3.Zero;
        // A preview camera at z = -10 gives a depth of 10.
        float depth = cam_02.Transform.Position.Z + 20f;
        return cam_02.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    static Vector2 PointerNow
    {
        get
        {
            var m = Input.MousePosition;
            return new Vector2(m.X, m.Y);
        }
    }

    Transform? FirstCard() => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
}
