namespace CardRelay.Game;

/// <summary>
/// The formation: the cards a throw carries, laid out in a figure. Every frame it pulls the cards of touched pickups toward its holder <see cref="color_p"/>
/// and then moves each card of the holder one step toward its place in the figure that <see cref="id"/> selects.
/// The figure is recomputed from the current card count each frame, so cards that join or leave make the
/// others glide to new places. Obstacles knock cards off (<see cref="Hit_obstacle"/>) or burst the whole
/// formation (<see cref="Fail_ef"/>); the finale releases it (<see cref="Win_ef"/>).
/// </summary>
public class Card_set : Component
{
    public Transform? color_p;
    public List<Ball_move> ball_p = new();
    public int id = 0;
    public int point_id = 0;
    public bool fail = false;
    public List<Vector2> point_p = new();
    public float radius = 0.4f;
    public int bian = 6;
    public float jian = 3.0f;
    public int dian_jian = 1;
    public int quan_jian = 1;

    /// <summary>Blast strength of an obstacle loss or a failed throw; the finale's is twice that.</summary>
    const float HitBlast = 300f;
    const float WinBlast = 600f;
    const float BlastRadius = 5f;

    protected override void Start()
    {
        // The tutorial levels have no catch that measures the formation, so their finale blast is fixed.
        if (GameValue.level <= 3) GameValue.damage_range = 7.0f;
        GET_point_list();
    }

    protected override void Update() => Balls_move();

    /// <summary>The per-frame work: pickups first (also after a burst), then the layout.</summary>
    public void Balls_move()
    {
        if (color_p != null)
            foreach (var b in ball_p)
                if (b != null) b.Move(color_p);
        switch (id)
        {
            case 0: CreateCubeAngle(); break;
            case 1: CreateMosquitoCoil(); break;
            case 2: Build_polygon(); break;
            case 3: Build_flower(); break;
            case 4: Build_5_star(dian_jian); break;
            case 5: Build_5_star_quan(dian_jian); break;
            case 6: Polygon_quan(); break;
            case 7: Flower_quan(); break;
            case 8: Point_add_quan(quan_jian); break;
        }
    }

    // ----- pickups, losses and bursts -----

    /// <summary>A pickup was touched: its cards start flying in next frame and it can't be touched again.</summary>
    public void Ball_col(GameObject gg)
    {
        var ball = gg.GetComponent<Ball_move>();
        if (ball != null) ball_p.Add(ball);
        var col = gg.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        var look = gg.GetComponent<Renderer>();
        if (look != null) look.Enabled = false;
    }

    /// <summary>Knocks the first <paramref name="value"/> cards off; needs more cards than that.</summary>
    public void Hit_obstacle(int value)
    {
        if (color_p == null || value < 1 || color_p.ChildCount <= value) return;
        var centre = color_p.Position;
        for (int i = 0; i < value; i++) Blast(color_p.GetChild(i), HitBlast, centre);
        for (int i = 0; i < value; i++) color_p.GetChild(0).SetParent(null, true);
    }

    /// <summary>The throw broke on an obstacle: every card bursts but stays under the holder.</summary>
    public void Fail_ef()
    {
        fail = true;
        if (color_p == null) return;
        var centre = color_p.Position;
        for (int i = 0; i < color_p.ChildCount; i++) Blast(color_p.GetChild(i), HitBlast, centre);
    }

    /// <summary>The finale: the holder leaves the card, turns upright and its cards burst outward.</summary>
    public void Win_ef()
    {
        fail = true;
        if (color_p == null) return;
        color_p.SetParent(null, true);
        color_p.WorldRotation = Quaternion.Identity;
        var centre = color_p.Position;
        for (int i = 0; i < color_p.ChildCount; i++) Blast(color_p.GetChild(i), WinBlast, centre);
    }

    static void Blast(Transform card, float force, Vector3 centre)
    {
        // A card that burst before (and was laid out again after a revival) keeps its one body.
        var body = card.GameObject.GetComponent<Rigidbody>().OrNull() ?? card.GameObject.AddComponent<Rigidbody>();
        body.AddExplosionForce(force, centre, BlastRadius);
    }

    // ----- point list -----

    /// <summary>Builds the corner points once, on the first frame, after whatever the list already holds.</summary>
    public void GET_point_list()
    {
        if (bian < 1) return;
        if (point_id == 1) Get_hua_point(radius, bian, jian);
        else if (point_id == 0) Get_hua_point(radius, bian);
    }

    /// <summary>2 × value points, the even ones on <paramref name="radius"/>, the odd ones on radius × jian.</summary>
    public void Get_hua_point(float radius, int value, float jian)
    {
        int n = 2 * value;
        float step = 360f / n;
        for (int i = 0; i < n; i++)
        {
            float r = i % 2 == 0 ? radius : radius * jian;
            point_p.Add(OnCircle(r, step * i));
        }
    }

    /// <summary>value points on one radius, corner 0 on +x, counter-clockwise.</summary>
    public void Get_hua_point(float radius, int value)
    {
        float step = 360f / value;
        for (int i = 0; i < value; i++) point_p.Add(OnCircle(radius, step * i));
    }

    public Vector3 Get_tow_point_pos(Vector2 p1, Vector2 p2, float t)
    {
        var p = (1f - t) * p1 + t * p2;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The bend toward p1, with weights (1 − t)², t(1 − t) and t (not the symmetric Bezier).</summary>
    public Vector3 Get_3point_pos(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        var p = (1f - t) * ((1f - t) * p0 + t * p1) + t * p2;
        return new Vector3(p.X, p.Y, 0f);
    }

    // ----- the nine layouts -----

    /// <summary>Ring of all cards.</summary>
    public void CreateCubeAngle()
    {
        if (!Count(out int c) || c < 1) return;
        float k = Factor(), step = 360f / c;
        for (int j = 0; j < c; j++) Place(j, Ring(radius, step * j), k);
    }

    /// <summary>Spiral of three turns from 0.1 outward.</summary>
    public void CreateMosquitoCoil()
    {
        if (!Count(out int c) || c < 1) return;
        float k = Factor(), step = 1080f / c;
        for (int j = 0; j < c; j++) Place(j, Ring(radius / c * j + 0.1f, step * j), k);
    }

    /// <summary>Outline through the point list, one group of m cards per step along the edges.</summary>
    public void Build_polygon()
    {
        if (!Count(out int c) || c < point_p.Count) return;
        OutlineGroups(c, c, Factor());
    }

    /// <summary>Petals between alternate points of the two-radius list.</summary>
    public void Build_flower()
    {
        if (!Count(out int c) || c < bian) return;
        PetalGroups(c, c, Factor());
    }

    /// <summary>Star chords from corner i to corner i + value; needs more cards than sides.</summary>
    public void Build_5_star(int value)
    {
        if (!Count(out int c) || c <= bian) return;
        ChordGroups(c, c, value, Factor());
    }

    /// <summary>Star chords in the first half of the cards, a ring in the second.</summary>
    public void Build_5_star_quan(int value)
    {
        if (!Count(out int c) || c < bian) return;
        float k = Factor();
        int h = (int)(c * 0.5f);
        ChordGroups(h, c * 0.5f, value, k);
        HalfRing(h, c, k);
    }

    /// <summary>Outline in the first half of the cards, a ring in the second.</summary>
    public void Polygon_quan()
    {
        if (!Count(out int c) || c < bian) return;
        float k = Factor();
        int h = (int)(c * 0.5f);
        OutlineGroups(h, h, k);
        HalfRing(h, c, k);
    }

    /// <summary>Petals in the first half of the cards, a ring in the second.</summary>
    public void Flower_quan()
    {
        if (!Count(out int c) || c < bian) return;
        float k = Factor();
        int h = (int)(c * 0.5f);
        PetalGroups(h, h, k);
        HalfRing(h, c, k);
    }

    /// <summary>Star chords in the first quarter, then small rings of radius 0.3 × radius around every value-th point.</summary>
    public void Point_add_quan(int value)
    {
        if (!Count(out int c) || c < bian) return;
        float k = Factor();
        int f = (int)(c * 0.25f);
        ChordGroups(f, c * 0.25f, dian_jian, k);

        int q = value;
        if (q < 1) return;
        int g = point_p.Count / q;
        if (g < 1) return;
        float groupStep = 360f / (c * 0.75f / g);
        float lift = 0.3f * radius;
        for (int a = f; a < c; a += g)
        {
            int n = (a - f) / g;
            float psi = Rad(groupStep * n);
            float ox = lift * (float)Math.Cos(psi), oy = lift * (float)Math.Sin(psi);
            for (int j = 0; j < g && a + j < c; j++)
            {
                int p = j * q;
                if (p >= point_p.Count) continue;
                Place(a + j, new Vector3(point_p[p].X + ox, point_p[p].Y + oy, 0f), k);
            }
        }
    }

    // ----- grouped parts (cards 0 .. covered − 1, group fraction s / denominator) -----

    void OutlineGroups(int covered, float denominator, float k)
    {
        int m = point_p.Count;
        if (m < 1) return;
        for (int s = 0; s < covered; s += m)
        {
            float t = s / denominator;
            for (int i = 0; i < m && s + i < covered; i++)
                Place(s + i, Get_tow_point_pos(point_p[i], point_p[i == m - 1 ? 0 : i + 1], t), k);
        }
    }

    void PetalGroups(int covered, float denominator, float k)
    {
        int n = bian, m = point_p.Count;
        if (n < 1) return;
        for (int s = 0; s < covered; s += n)
        {
            float t = s / denominator;
            for (int i = 0; i < n && s + i < covered; i++)
            {
                int a = 2 * i, b = a + 1, e = i == n - 1 ? 0 : a + 2;
                if (b >= m || e >= m) continue;
                Place(s + i, Get_3point_pos(point_p[a], point_p[b], point_p[e], t), k);
            }
        }
    }

    void ChordGroups(int covered, float denominator, int step, float k)
    {
        int n = bian, m = point_p.Count;
        if (n < 1) return;
        for (int s = 0; s < covered; s += n)
        {
            float t = s / denominator;
            for (int i = 0; i < n && s + i < covered; i++)
            {
                int to = i + step;
                if (to >= n) to -= n;
                if (i >= m || to < 0 || to >= m) continue;
                Place(s + i, Get_tow_point_pos(point_p[i], point_p[to], t), k);
            }
        }
    }

    /// <summary>The ring of the combined layouts: cards h .. c − 1, steps of 360 / (c × 0.5) degrees.</summary>
    void HalfRing(int h, int c, float k)
    {
        float step = 360f / (c * 0.5f);
        for (int j = h; j < c; j++) Place(j, Ring(radius, step * (j - h)), k);
    }

    // ----- helpers -----

    bool Count(out int c)
    {
        c = color_p != null ? color_p.ChildCount : 0;
        return color_p != null && !fail;
    }

    /// <summary>The share of the remaining way a card covers this frame.</summary>
    static float Factor() => Mathf.Clamp01(10f * Time.DeltaTime);

    void Place(int card, Vector3 target, float k)
    {
        var t = color_p!.GetChild(card);
        // A full step lands exactly on the target rather than a rounding error away from it.
        t.LocalPosition = k >= 1f ? target : Vec.Lerp(t.LocalPosition, target, k);
    }

    /// <summary>Degrees to radians with the figure's own 3.14, so a full turn leaves a hairline gap.</summary>
    static float Rad(float degrees) => degrees * 3.14f / 180f;

    static Vector2 OnCircle(float r, float degrees)
    {
        float a = Rad(degrees);
        return new Vector2(r * (float)Math.Cos(a), r * (float)Math.Sin(a));
    }

    static Vector3 Ring(float r, float degrees)
    {
        var p = OnCircle(r, degrees);
        return new Vector3(p.X, p.Y, 0f);
    }
}
