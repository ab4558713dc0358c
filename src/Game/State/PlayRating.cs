namespace CardRelay.Game;

/// <summary>
/// The stars a level's play earns (0 to 3) with the figures they are rated from: rewards gathered of those the level
/// holds, perfect throws of the throws made, boxes the finale reached of the pile. The rule is in docs/levels.md.
/// </summary>
public readonly record struct PlayRating(int Stars, int Gathered, int Rewards, int Perfect, int Throws, int Boxes, int Pile)
{
    public const int MaxStars = 3;

    public static PlayRating Of(bool won, bool gallery, int gathered, int rewards, int perfect, int throws, int boxes, int pile)
    {
        int stars = 0;
        if (won)
        {
            stars = 1;
            if (gallery)
            {
                // Thrown from one spot at the prizes: a star for every second prize reached, all of them for three.
                if (perfect >= throws) stars = 3;
                else if (perfect * 2 >= throws) stars = 2;
            }
            else
            {
                // A star for each of two feats out of three: most of the rewards, every throw perfect, a good
                // share of the pile. Perfect throws gather most rewards on the way, so they mostly get there alone.
                int feats = (gathered * 4 >= rewards * 3 ? 1 : 0) + (perfect >= throws ? 1 : 0) + (boxes * 10 >= pile && boxes > 0 ? 1 : 0);
                stars += Math.Min(feats, MaxStars - 1);
            }
        }
        return new PlayRating(stars, gathered, rewards, perfect, throws, boxes, pile);
    }
}
