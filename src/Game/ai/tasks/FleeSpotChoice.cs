using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The flee-spot draws the tasks share.</summary>
public static class FleeSpotChoice
{
    /// <summary>Index of the spot nearest <paramref name="to"/>; the first on ties.</summary>
    public static int Nearest(Transform[] spots, Transform to)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < spots.Length; i++)
        {
            float d = Vector3.Distance(spots[i].Position, to.Position);
            if (d >= bestDistance) continue;
            best = i;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>A uniform draw among the indices other than <paramref name="not"/>: one draw, no retry loop.</summary>
    public static int OtherThan(GameRandom random, int count, int not)
    {
        if (not < 0 || not >= count) return random.Range(0, count);
        int c = random.Range(0, count - 1);
        return c >= not ? c + 1 : c;
    }

    /// <summary>The diagonally opposite corner; -1 for an index that is not a corner.</summary>
    public static int Opposite(int corner) => corner switch
    {
        (int)EnumFleeSpot.TopLeftCorner => (int)EnumFleeSpot.BottomRightCorner,
        (int)EnumFleeSpot.TopRightCorner => (int)EnumFleeSpot.BottomLeftCorner,
        (int)EnumFleeSpot.BottomLeftCorner => (int)EnumFleeSpot.TopRightCorner,
        (int)EnumFleeSpot.BottomRightCorner => (int)EnumFleeSpot.TopLeftCorner,
        _ => -1,
    };

    /// <summary>A random spot other than <paramref name="current"/> (any spot when it is none of them).</summary>
    public static Transform? Different(GameRandom random, Transform[] spots, Transform? current)
    {
        if (spots.Length == 0) return null;
        int at = current is null ? -1 : Array.IndexOf(spots, current);
        if (spots.Length == 1) return spots[0];
        return spots[OtherThan(random, spots.Length, at)];
    }
}
