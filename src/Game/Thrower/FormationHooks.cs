namespace CardRelay.Game;

/// <summary>
/// What the thrower asks of a card's formation: how many pieces it holds, whether it has failed, and its win burst.
/// A card without a formation counts as one piece and has nothing to burst.
/// </summary>
internal static class FormationHooks
{
    public static int Pieces(GameObject card)
    {
        var f = card.GetComponent<Card_set>();
        return f?.color_p != null ? f.color_p.ChildCount : 1;
    }

    public static void SetFailed(GameObject card, bool failed)
    {
        var f = card.GetComponent<Card_set>();
        if (f != null) f.fail = failed;
    }

    public static void WinBurst(GameObject card) => card.GetComponent<Card_set>()?.Win_ef();
}
