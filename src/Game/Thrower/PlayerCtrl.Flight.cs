namespace CardRelay.Game;

public sealed partial class PlayerCtrl
{
    /// <summary>Layers the every-sixth-level aim ray can hit: 0 and 3.</summary>
    public const int AimRayMask = 9;
    /// <summary>The sideways reach of a stroke's bow: the lateral curve is scaled by flight time × this.</summary>
    public const float BowReach = 14f;

    /// <summary>The five stroke samples the curve is built from, for a stroke of n samples.</summary>
    public static void SampleIndices(int n, Span<int> into)
    {
        // A stroke of 20 samples gives 0, 5, 10, 15 and 19. With n = 0 the last index is -1, so
        // the caller has to clamp, and the span needs room for five entries.
        into[0] = 0;
        into[1] = (int)(n * 0.25f);
        into[2] = (int)(n * 0.5f);
        into[3] = (int)(n * 0.75f);
        into[4] = n - 1;
    }

    /// <summary>Builds the flight plan: lateral curve, aim point, facing and flight time.</summary>
    public void PathCalculation()
    {
        Span<int> idx = stackalloc int[5];
        int n = m_input_pos.Count;
        SampleIndices(n, idx);
        float w = Screen.Width, h = Screen.Height;
        for (int k = 0; k < 5; k++)
        {
            // An empty stroke uses the last pointer position for all five samples, which makes
            // every lateral key zero and the path straight.
            var s = n > 0 ? m_input_pos[Math.Clamp(idx[k], 0, n - 1)] : new Vector3(mouse_point_2, 0f);
            pos[k] = new Vector3(s.X / w, s.Y / h, 0f);
        }
        keys_cr[0] = new PathKey(0f, 0f);
        keys_cr[1] = new PathKey(0.25f, pos[1].X - pos[0].X);
        keys_cr[2] = new PathKey(0.5f, pos[2].X - pos[0].X);
        keys_cr[3] = new PathKey(0.75f, pos[3].X - pos[0].X);
        keys_cr[4] = new PathKey(1f, pos[4].X - pos[0].X);
        path_x = new PathCurve(keys_cr);

        if (!Sixth) end_pos = EndPos();
        else
        {
            var main = Camera.Main;
            // Without a camera or a ray hit, end_pos, facing and fly_time keep the values of the
            // previous plan; only the curve is new.
            if (main == null) return;
            var ray = main.ScreenPointToRay(Input.MousePosition);
            if (!Physics.Raycast(ray, out var hit, 1000f, AimRayMask)) return;
            if (hit.Point.Y > 0f)
            {
                end_pos = hit.Point;
                Debug.Log(hit.Transform.Name);
            }
            else end_pos = new Vector3(hit.Point.X, 0f, hit.Point.Z);
        }

        start_end_dis = Vector3.Distance(Transform.Position, end_pos);
        Transform.LookAt(end_pos);
        // PokerMove advances at fly_speed, so this is the time for the straight distance: 20 units
        // at speed 10 take 2 seconds.
        fly_time = start_end_dis / fly_speed;
    }

    /// <summary>Maps the release point onto the stage's target: 300 px of offset reach its rim.</summary>
    public Vector3 EndPos()
    {
        var p = GameValue.end_pos[level_step];
        var main = Camera.Main;
        var s = main != null ? main.WorldToScreenPoint(p) : Vector3.Zero;
        // Offsets beyond 300 px count as 300. With r = 2, a release 150 px to the right lands 1
        // unit right of the centre.
        float dx = Mathf.Clamp(mouse_point_2.X - s.X, -300f, 300f);
        float dy = Mathf.Clamp(mouse_point_2.Y - s.Y, -300f, 300f);
        float r = Vector3.Distance(GameValue.end_pos[level_step], GameValue.end_pos_2[level_step]);
        var q = new Vector3(p.X + dx / 300f * r, p.Y + dy / 300f * r, p.Z);
        float d = Vector3.Distance(q, p);
        // A release within a fifth of the radius marks the throw for praise; Good_ef consumes the
        // flag after a catch.
        if (d < 0.2f * r) good_ef_play = true;
        // The axes are clamped separately, so a corner offset reaches about 1.41 r and is pulled
        // back onto the circle.
        if (d > r)
        {
            q = p + r * Vector3.Normalize(q - p);
            q.Z = p.Z;
        }
        return q;
    }

    /// <summary>The quartic Bezier point by repeated linear interpolation; t is not clamped.</summary>
    public static Vector3 Bezier4(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, float t)
    {
        float u = 1f - t;
        Vector3 a0 = u * p0 + t * p1, a1 = u * p1 + t * p2, a2 = u * p2 + t * p3, a3 = u * p3 + t * p4;
        Vector3 b0 = u * a0 + t * a1, b1 = u * a1 + t * a2, b2 = u * a2 + t * a3;
        Vector3 c0 = u * b0 + t * b1, c1 = u * b1 + t * b2;
        return u * c0 + t * c1;
    }

    /// <summary>
    /// Quadratic form of the same interpolation, also unclamped: at t = 0.5 the weights are a
    /// quarter, a half and a quarter.
    /// </summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        Vector3 a0 = u * p0 + t * p1, a1 = u * p1 + t * p2;
        return u * a0 + t * a1;
    }

    /// <summary>A flight time the curve can be read with; zero or non-finite ones fly straight.</summary>
    bool CurveUsable => float.IsFinite(fly_time) && fly_time > 0f;

    /// <summary>
    /// Needs a path_x with five keys. The control heights are evenly spaced, so the result's Y
    /// equals t and only X carries the stroke's shape.
    /// </summary>
    Vector3 CurvePoint(float t)
    {
        var k = path_x!;
        return Bezier4(Vector3.Zero, new Vector3(k[1].value, 0.25f, 0f), new Vector3(k[2].value, 0.5f, 0f),
            new Vector3(k[3].value, 0.75f, 0f), new Vector3(k[4].value, 1f, 0f), t);
    }

    /// <summary>One frame of flight of the carried card.</summary>
    public void PokerMove()
    {
        if (!fire) return;
        float dt = Time.DeltaTime;
        Transform.Translate(Vec.Forward * (fly_speed * dt));
        path_time += dt;

        if (cam != null && pai_tra != null)
        {
            var c = pai_tra.Position;
            if (level_step < StageCount)
                cam.Transform.Position = Vec.Lerp(cam.Transform.Position, new Vector3(c.X, c.Y + 0.5f, c.Z - 2f), 7f * dt);
            else FollowLastThrow(cam, c, dt);
        }

        poker_x_offset = fly_time * BowReach;
        if (path_x == null || path_x.Length < 5)
        {
            fire = false;
            return;
        }

        float lateral = 0f;
        if (CurveUsable)
        {
            float t = 1f / fly_time * path_time;
            v = CurvePoint(t);
            Offset_X = Mathf.Lerp(0f, path_x[4].value * poker_x_offset, t);
            lateral = v.X * poker_x_offset - Offset_X;
        }
        else
        {
            poker_x_offset = 0f;
            v = Vector3.Zero;
            Offset_X = 0f;
        }
        if (!float.IsFinite(lateral)) lateral = 0f;

        if (pai_tra == null) return;
        pai_tra.LocalPosition = new Vector3(lateral, 0f, 0f);
        if (pai_tra.ChildCount > 0) pai_tra.GetChild(0).Rotate(Vec.Forward, 30f);
        pai_tra.Rotate(Vec.Forward, pai_ro);
    }

    /// <summary>
    /// The last throw seen from above and behind: the camera rises over the thrower's head (never through it)
    /// and turns to the pile, so the burst is framed when the card gets there.
    /// </summary>
    void FollowLastThrow(Camera view, Vector3 card, float dt)
    {
        var t = view.Transform;
        t.Position = Vec.Lerp(t.Position, new Vector3(card.X, card.Y + LastThrowRise, card.Z - LastThrowBack), 7f * dt);
        var pile = GameValue.end_pos_2[Math.Clamp(StageCount, 0, GameValue.end_pos_2.Count - 1)];
        t.WorldRotation = Rotation.Lerp(t.WorldRotation, Rotation.LookRotation(Vector3.Normalize(pile - t.Position)), 4f * dt);
    }

    /// <summary>One frame of flight of a volley card aimed at its own point of the formation.</summary>
    public void CardsMove(Transform tr, Vector2 value, float t)
    {
        // The card re-aims on each call at end_pos shifted by value. The parameter t is elapsed
        // seconds and becomes a fraction of fly_time below.
        tr.LookAt(new Vector3(end_pos.X + value.X, end_pos.Y + value.Y, end_pos.Z));
        tr.Translate(Vec.Forward * (fly_speed * Time.DeltaTime));
        float lateral = 0f;
        if (CurveUsable && path_x != null && path_x.Length >= 5)
        {
            float u = 1f / fly_time * t;
            v = CurvePoint(u);
            // The sideways scale differs with value.X, so cards of one volley take different arcs:
            // value.X = 2 and a 2 second flight give 30.
            float s = (value.X + 13f) * fly_time;
            float drift = Mathf.Lerp(0f, s * path_x[4].value, u);
            lateral = s * v.X - drift;
        }
        if (!float.IsFinite(lateral)) lateral = 0f;
        if (tr.ChildCount == 0) return;
        var card = tr.GetChild(0);
        card.LocalPosition = new Vector3(lateral, 0f, 0f);
        if (card.ChildCount > 0) card.GetChild(0).Rotate(Vec.Forward, 30f);
        card.Rotate(Vec.Forward, pai_ro);
    }

    /// <summary>Lays the preview markers along the planned path, 40 equal steps along the line.</summary>
    public void CuePoint()
    {
        // Replanning here also turns the thrower and can set good_ef_play.
        PathCalculation();
        if (point_p == null) return;
        point_p.LookAt(end_pos);
        float d = Vector3.Distance(Transform.Position, end_pos);
        for (int i = 0; i < point_p.ChildCount; i++)
        {
            poker_x_offset = fly_time * 13f;
            float lateral = 0f;
            if (CurveUsable && path_x != null)
            {
                // fly_time cancels out, leaving i / 40: marker 10 sits at a quarter of both curve
                // and distance.
                float t = fly_time / 40f * i / fly_time;
                Offset_X = Mathf.Lerp(0f, path_x[4].value * poker_x_offset, t);
                v = CurvePoint(t);
                lateral = v.X * poker_x_offset - Offset_X;
            }
            if (!float.IsFinite(lateral)) lateral = 0f;
            point_p.GetChild(i).LocalPosition = new Vector3(lateral, 0f, d / 40f * i);
        }
    }
}
