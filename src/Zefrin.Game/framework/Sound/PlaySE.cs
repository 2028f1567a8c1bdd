namespace Zefrin.Game.Framework;

/// <summary>One configured effect of <see cref="PlaySE"/>: a delay, a clip name under "Sounds/SE/" and a copy limit.</summary>
public sealed class SEInfo
{
    public float delay;
    public string filename = "";
    public int maxCount;

    public float Delay => delay;
    public string Filename => "Sounds/SE/" + filename;
    public int MaxCount => maxCount;
}

/// <summary>Plays its configured effects, each after its own delay of game time, whenever it is enabled.</summary>
public sealed class PlaySE : Engine.Objects.Component
{
    public SEInfo[] seInfoArray = Array.Empty<SEInfo>();
    public bool isDestroyed;

    protected override void OnEnable()
    {
        foreach (var info in seInfoArray)
        {
            var entry = info;
            this.CallWaitForSeconds(entry.Delay, () =>
            {
                if (!isDestroyed) this.Services().Sound.PlaySE(entry.Filename, entry.MaxCount, 1f, 1f);
            });
        }
    }

    protected override void OnDestroy() => isDestroyed = true;
}
