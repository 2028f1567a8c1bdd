using Zefrin.Game.Data;

namespace Zefrin.Game.Play;

/// <summary>
/// The credit of one finished throw, the same in every play scene: its points and one more throw in the record, once.
/// A later, larger amount (the video bonus after a plain credit, for example when the game went to the background
/// before the dialog's answer) adds only the difference; the throw counts once.
/// </summary>
internal sealed class ThrowCredit
{
    /// <summary>The amount credited so far (null before the first credit).</summary>
    private int? credited;

    /// <summary>Credits <paramref name="amount"/> to <paramref name="points"/>; true the first time, when the throw was counted in <paramref name="data"/>.</summary>
    internal bool Credit(int amount, PointManager? points, GameData data)
    {
        int already = credited ?? 0;
        if (amount > already) points?.AddPoint(amount - already);
        bool first = credited == null;
        credited = Math.Max(already, amount);
        if (first) data.jumpCount = Saturating.Add(data.jumpCount, 1);
        return first;
    }
}
