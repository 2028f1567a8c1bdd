using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>
/// Chooses the obstacles of the current obstacle area by weighted chance (never the same obstacle, nor one of the
/// same group, twice in a row), measures each template once per play, and creates the pending obstacle.
/// </summary>
public sealed class ObstacleManager
{
    /// <summary>A template in use this play: its row, its half width for spacing, and whether its colliders were measured.</summary>
    public sealed class Entry
    {
        internal Entry(ObstacleData data, float size)
        {
            Data = data;
            Size = size;
        }

        public ObstacleData Data { get; }
        public float Size { get; internal set; }
        public bool SizeMeasured { get; internal set; }
    }

    private readonly Templates templates;
    private readonly RandomSource systemRandom;
    private readonly Log log;
    private readonly Dictionary<string, Entry> cacheDictionary = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Kinds whose template this world has measured (a copy built and looked at once, at the kind's first choice).</summary>
    public int MeasuredKinds => cacheDictionary.Count;
    private readonly List<ObstacleGroupData> obstacleGroupDataList = new();
    private readonly List<ObstacleGroupData> candidates = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Obstacle> obstacles = new();
    private IReadOnlyList<ObstacleGroupData> allGroups = Array.Empty<ObstacleGroupData>();
    private IReadOnlyList<ObstacleData> obstacleDataList = Array.Empty<ObstacleData>();
    private bool isFirstObstacle = true;
    private bool pendingIsFixed;
    private ObstacleData? lastPlaced;

    public ObstacleManager(Templates templates, RandomSource random, Log log)
    {
        this.templates = templates;
        systemRandom = random;
        this.log = log;
    }

    /// <summary>The obstacle that will be spawned next, or null when the area offers none.</summary>
    public Entry? NextObstacle { get; private set; }

    /// <summary>Half the width of the pending obstacle (0 when there is none).</summary>
    public float Size => NextObstacle?.Size ?? 0f;

    /// <summary>A fresh height within the pending obstacle's band, drawn on every read.</summary>
    public float Height
    {
        get
        {
            var d = NextObstacle?.Data;
            if (d == null) return 0f;
            float lo = MathF.Min(d.minHeight, d.maxHeight), hi = MathF.Max(d.minHeight, d.maxHeight);
            return systemRandom.Range(lo, hi);
        }
    }

    /// <summary>Arms the first obstacle from the first-landing area's rows that may come first.</summary>
    public void Initialize(AreaData area, IReadOnlyList<ObstacleGroupData> groups, IReadOnlyList<ObstacleData> obstaclesTable)
    {
        allGroups = groups;
        obstacleDataList = obstaclesTable;
        SelectArea(area);
        candidates.Clear();
        foreach (var row in obstacleGroupDataList)
            if (row.isFirstable) candidates.Add(row);
        var chosen = candidates.RandomChooseRatio(obstacleGroupDataList, systemRandom);
        if (chosen == null)
        {
            log.Warning($"Obstacle area {area.id} offers no obstacle to start with.");
            NextObstacle = null;
            return;
        }
        SetObstacle(chosen.obstacleId);
    }

    /// <summary>
    /// A new obstacle area: once obstacles are being placed, the pending choice is redone from it, unless the pending
    /// obstacle is a landmark (which must appear at its distance whatever the area).
    /// </summary>
    public void ChangeArea(AreaData area)
    {
        SelectArea(area);
        if (!isFirstObstacle && !pendingIsFixed) ChooseNextObstacle();
    }

    /// <summary>
    /// Chooses the next obstacle, excluding the last one placed and (for a group of 0 or more) its group. Comparing
    /// with the last one placed rather than the pending one keeps a choice redone at an area change from repeating
    /// the obstacle just placed.
    /// </summary>
    public void ChooseNextObstacle()
    {
        candidates.Clear();
        var pending = lastPlaced ?? NextObstacle?.Data;
        foreach (var row in obstacleGroupDataList)
        {
            if (pending != null)
            {
                if (row.obstacleId == pending.id) continue;
                if (pending.group >= 0 && FindData(row.obstacleId)?.group == pending.group) continue;
            }
            candidates.Add(row);
        }
        var chosen = candidates.RandomChooseRatio(systemRandom);
        if (chosen == null)
        {
            // A table that leaves nothing after the filter: repeat rather than stop spawning.
            chosen = obstacleGroupDataList.RandomChooseRatio(systemRandom);
            if (chosen == null)
            {
                NextObstacle = null;
                return;
            }
            log.Warning("Obstacle area has no row left after excluding the pending obstacle; one may repeat.");
        }
        SetObstacle(chosen.obstacleId);
    }

    /// <summary>
    /// Makes the obstacle with that id the pending one, measuring its template the first time. A fixed obstacle (a
    /// landmark) is kept through area changes.
    /// </summary>
    public void SetObstacle(int obstacleId, bool isFixed = false)
    {
        pendingIsFixed = isFixed;
        var data = FindData(obstacleId);
        if (data == null)
        {
            log.Error($"Obstacle id {obstacleId} is not in the obstacle table.");
            NextObstacle = null;
            return;
        }
        if (!cacheDictionary.TryGetValue(data.TemplatePath, out var entry))
        {
            float size = 0f;
            var probe = templates.Exists(data.TemplatePath) ? templates.Build(data.TemplatePath) : null;
            if (probe != null) size = SpriteHalfWidth(probe);
            else log.Error($"Obstacle template {data.TemplatePath} is missing.");
            entry = new Entry(data, size);
            cacheDictionary[data.TemplatePath] = entry;
        }
        NextObstacle = entry;
    }

    /// <summary>
    /// Creates the pending obstacle under <paramref name="parent"/> (a copy from <paramref name="pool"/>); null when there
    /// is none or its template is missing.
    /// </summary>
    public GameObject? Instantiate(WorldManager world, TemplatePool pool, Transform parent, float x, float yOffset, int loopCount, float landmarkDistance)
    {
        var entry = NextObstacle;
        if (entry == null) return null;
        var host = parent.GameObject.Host;
        var go = host == null ? null : pool.Take(entry.Data.TemplatePath);
        if (go == null || host == null) return null;
        go.Transform.LocalPosition = new System.Numerics.Vector3(x, Height + yOffset, go.Transform.LocalPosition.Z);
        host.Place(go, parent);

        var landmark = go.GetComponent<Landmark>();
        if (landmark != null)
        {
            landmark.Distance = landmarkDistance;
            if (landmark.BonusEffect is { IsDestroyed: false } bonus)
                bonus.SetActive(!world.ExistsLandedLandmark(entry.Data.id, loopCount));
        }

        obstacles.Clear();
        go.GetComponentsInChildren(obstacles, includeInactive: true);
        foreach (var o in obstacles) o.Id = entry.Data.id;

        if (!entry.SizeMeasured)
        {
            float size = Math.Max(entry.Size, ColliderHalfWidth(go));
            entry.Size = size;
            entry.SizeMeasured = true;
        }
        isFirstObstacle = false;
        lastPlaced = entry.Data;
        pendingIsFixed = false;
        return go;
    }

    private void SelectArea(AreaData area)
    {
        obstacleGroupDataList.Clear();
        for (int i = 0; i < allGroups.Count; i++)
            if (allGroups[i].areaId == area.id) obstacleGroupDataList.Add(allGroups[i]);
    }

    private ObstacleData? FindData(int id)
    {
        // Indexed: a foreach over the table's interface would box an enumerator at every spawn.
        for (int i = 0; i < obstacleDataList.Count; i++)
            if (obstacleDataList[i].id == id) return obstacleDataList[i];
        return null;
    }

    /// <summary>The largest half width of the sprites in a tree (mirrored sprites count by their size).</summary>
    private float SpriteHalfWidth(GameObject root)
    {
        sprites.Clear();
        root.GetComponentsInChildren(sprites, includeInactive: true);
        float size = 0f;
        foreach (var s in sprites)
        {
            if (s.Sprite == null) continue;
            float w = (s.Size ?? s.Sprite.Size).X * MathF.Abs(s.Transform.LossyScale.X) * 0.5f;
            if (float.IsFinite(w)) size = MathF.Max(size, w);
        }
        return size;
    }

    private float ColliderHalfWidth(GameObject root)
    {
        colliders.Clear();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        float size = 0f;
        foreach (var c in colliders)
        {
            float w = MathF.Abs(c.Bounds.Size.X) * 0.5f;
            if (float.IsFinite(w)) size = MathF.Max(size, w);
        }
        return size;
    }
}
