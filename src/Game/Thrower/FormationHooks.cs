using System.Reflection;

namespace CardRelay.Game;

/// <summary>
/// What the thrower asks of a card's formation: how many pieces it holds, whether it has failed, and its win burst.
/// A card without a formation component counts as one piece and has nothing to burst.
/// </summary>
internal static class FormationHooks
{
    const string FormationType = "Card_set";

    static Component? Formation(GameObject card)
    {
        foreach (var c in card.Components)
            if (!c.IsDestroyed && c.GetType().Name == FormationType) return c;
        return null;
    }

    /// <summary>Pieces of the card's formation: the child count of its colour holder, else 1.</summary>
    public static int Pieces(GameObject card)
    {
        var f = Formation(card);
        if (f == null) return 1;
        var holder = f.GetType().GetField("color_p", BindingFlags.Public | BindingFlags.Instance)?.GetValue(f);
        return holder is Transform t ? t.ChildCount : 1;
    }

    public static void SetFailed(GameObject card, bool failed)
    {
        var f = Formation(card);
        f?.GetType().GetField("fail", BindingFlags.Public | BindingFlags.Instance)?.SetValue(f, failed);
    }

    /// <summary>Calls the formation's win burst when the card has one.</summary>
    public static void WinBurst(GameObject card)
    {
        var f = Formation(card);
        f?.GetType().GetMethod("Win_ef", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(f, null);
    }
}
