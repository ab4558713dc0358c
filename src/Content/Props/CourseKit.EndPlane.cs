namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>
    /// The invisible wall behind a stage that ends a throw that met nothing. Tag "end01", a trigger 40 wide and
    /// 20 high standing on its origin (y −2 to 18), no renderer.
    /// </summary>
    public static Template EndPlane() => new("EndPlane", root =>
    {
        root.Tag = EndPlaneTag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 20f, 0.5f);
        box.Center = new Vector3(0f, 8f, 0f);
        box.IsTrigger = true;
    });
}
