namespace Zefrin.Game.Online;

/// <summary>One row of the ranking window: whether it is the player's own record, its place (1 = first), its distance and name.</summary>
public sealed class RankingData
{
    private readonly bool isMy;
    private readonly int rank;
    private readonly float distance;
    private readonly string name;

    public RankingData(bool isMy, int rank, float distance, string name)
    {
        this.isMy = isMy;
        this.rank = rank;
        this.distance = distance;
        this.name = name ?? "";
    }

    public bool IsMy => isMy;
    public int Rank => rank;
    public float Distance => distance;
    public string Name => name;

    public override string ToString() => $"{rank}: {name} {distance}{(isMy ? " (mine)" : "")}";
}
