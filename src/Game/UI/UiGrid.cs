namespace CardRelay.Game;

/// <summary>
/// Places its children in rows from the top, left to right, in sibling order (so reordering the children
/// reorders the grid), each row centred. With <see cref="skip_inactive"/> hidden children take no cell.
/// </summary>
public sealed class UiGrid : Component
{
    public int columns = 4;
    public Vector2 cell = new(200f, 200f);
    public Vector2 spacing = new(20f, 20f);
    public bool skip_inactive;

    protected override void Start() => Arrange();
    protected override void LateUpdate() => Arrange();

    /// <summary>Height the rows take, for sizing scroll content.</summary>
    public static float HeightFor(int count, int columns, Vector2 cell, Vector2 spacing)
    {
        int rows = (count + columns - 1) / columns;
        return rows <= 0 ? 0f : rows * cell.Y + (rows - 1) * spacing.Y;
    }

    readonly List<RectTransform> kids = new();

    public void Arrange()
    {
        var kids = this.kids;
        kids.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (skip_inactive && !c.GameObject.ActiveSelf) continue;
            kids.Add(RectTransform.Of(c.GameObject));
        }
        int cols = Math.Max(1, columns);
        for (int i = 0; i < kids.Count; i++)
        {
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, kids.Count - row * cols);
            float rowWidth = inRow * cell.X + (inRow - 1) * spacing.X;
            float x = -rowWidth * 0.5f + col * (cell.X + spacing.X) + cell.X * 0.5f;
            float y = -(row * (cell.Y + spacing.Y) + cell.Y * 0.5f);
            var rt = kids[i];
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(x, y);
            rt.SizeDelta = cell;
        }
    }
}
