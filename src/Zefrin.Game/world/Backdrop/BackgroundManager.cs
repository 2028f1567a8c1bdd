using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// The parallax backdrop of the flight: up to five <see cref="BackgroundScroller"/> layers built from the current
/// area's pictures ("Backgrounds/" + folder + "/BackGround_a" … "_e"). It passes the fish's horizontal moves and
/// the world's shifts to the layers, and changes the area behind a white flash (both colour changers fade out, the
/// layers are rebuilt, both fade back in), or at once while the fish is higher than <see cref="fadeChangeHeightMax"/>.
/// Its object is not under the world root: horizontal shifts reach the layers through <see cref="ResetPosition"/>,
/// vertical ones through <see cref="OnWorldShifted"/>.
/// </summary>
public sealed class BackgroundManager : Component, IBackgroundManager
{
    /// <summary>Above this height of the fish an area change swaps the pictures without the flash.</summary>
    public float fadeChangeHeightMax = 100f;

    /// <summary>Seconds of each half of the change flash.</summary>
    public float duration = 0.5f;

    public BackgroundColorChanger? backgroundColorChanger;
    public BackgroundColorChanger? skyColorChanger;

    /// <summary>The layers, in layer order 0 to 4.</summary>
    public BackgroundScroller[] backgroundScrollerArray = Array.Empty<BackgroundScroller>();

    private AreaData? area;
    private AreaData? pendingArea;

    public float Duration => duration;

    /// <summary>The layers now show this area (at the height of a flash, or at once).</summary>
    public event Action<AreaData>? AreaShown;

    /// <summary>The area whose pictures the layers show.</summary>
    public AreaData? Area => area;

    /// <summary>The area the running flash will show when it turns (null when none is pending).</summary>
    public AreaData? PendingArea => pendingArea;

    /// <summary>When the world is created: the first area's layers.</summary>
    public void Initialize(AreaData areaData)
    {
        StopFades();
        Rebuild(areaData);
    }

    /// <summary>A new area begins; <paramref name="height"/> is the fish's height (0 after the first jump).</summary>
    public void ChangeArea(float height, AreaData areaData, float sceneX)
    {
        if (areaData == null) return;
        if (!(height <= fadeChangeHeightMax))
        {
            // Too high to see the flash (or no height at all): swap at once, and a flash still running from an
            // earlier change must not later rebuild the layers with its older area.
            StopFades();
            Rebuild(areaData);
            return;
        }
        // The flash washes out from where the pictures stand now (0.5 unless an earlier change is still
        // flashing), so a change that overtakes another never jumps back to the normal look first.
        pendingArea = areaData;
        skyColorChanger?.ChangeColorFade(BackgroundColorChanger.ChangePower, duration);
        if (backgroundColorChanger == null)
        {
            Turn();
            return;
        }
        backgroundColorChanger.ChangeColorFade(BackgroundColorChanger.ChangePower, duration, Turn);
    }

    /// <summary>Every layer follows its share of the fish's horizontal move.</summary>
    public void Scroll(float distance)
    {
        foreach (var layer in backgroundScrollerArray)
            if (layer != null && !layer.IsDestroyed) layer.Scroll(distance);
    }

    /// <summary>The world shifted back by <paramref name="resetDistance"/> along x.</summary>
    public void ResetPosition(float resetDistance)
    {
        foreach (var layer in backgroundScrollerArray)
            if (layer != null && !layer.IsDestroyed) layer.ResetPosition(resetDistance);
    }

    /// <summary>The world shifted by <paramref name="offset"/>: the backdrop follows the vertical part (the sea line moved).</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        if (IsDestroyed || offset.Y == 0f || !float.IsFinite(offset.Y)) return;
        var p = Transform.LocalPosition;
        p.Y += offset.Y;
        Transform.LocalPosition = p;
    }

    private void Turn()
    {
        var next = pendingArea;
        pendingArea = null;
        if (next != null) Rebuild(next);
        backgroundColorChanger?.ChangeColorFade(BackgroundColorChanger.ChangePower, BackgroundColorChanger.NormalPower, duration);
        skyColorChanger?.ChangeColorFade(BackgroundColorChanger.ChangePower, BackgroundColorChanger.NormalPower, duration);
    }

    private void StopFades()
    {
        pendingArea = null;
        backgroundColorChanger?.ChangeColor(BackgroundColorChanger.NormalPower);
        skyColorChanger?.ChangeColor(BackgroundColorChanger.NormalPower);
    }

    /// <summary>Replaces every layer's copies with three of the area's picture and takes the area's speeds.</summary>
    private void Rebuild(AreaData areaData)
    {
        area = areaData;
        var host = Host;
        if (host == null) return;
        // The tiles come from the world's spawn pool and go back to it, so an area change builds no tiles it built before.
        var pool = SpawnPoolKeeper.Find(host);
        for (int layerIndex = 0; layerIndex < backgroundScrollerArray.Length; layerIndex++)
        {
            var layer = backgroundScrollerArray[layerIndex];
            if (layer == null || layer.IsDestroyed) continue;
            GiveBackTiles(layer.Transform, pool);
            string path = areaData.GetBackgroundTemplatePath(layerIndex);
            if (!host.Templates.Exists(path))
            {
                host.Log.Error($"Background template not found: {path}");
            }
            else
            {
                float tile = layer.sizeX * layer.count;
                for (int i = -1; i <= 1; i++)
                {
                    var copy = pool != null ? pool.Take(path) : host.Templates.Build(path);
                    if (copy == null) continue;
                    copy.Transform.LocalPosition = new Vector3(tile * i, 0f, 0f);
                    host.Place(copy, layer.Transform);
                }
            }
            layer.Speed = areaData.GetScrollSpeed(layerIndex);
            layer.ScrollScale = areaData.GetScrollScale(layerIndex);
        }
        AreaShown?.Invoke(areaData);
    }

    /// <summary>Every tile of a layer leaves it now: back to the pool, or destroyed where there is none.</summary>
    private static void GiveBackTiles(Transform layer, TemplatePool? pool)
    {
        if (pool == null)
        {
            layer.DestroyAllChildrens();
            return;
        }
        while (layer.ChildCount > 0)
        {
            var tile = layer.GetChild(layer.ChildCount - 1);
            pool.GiveNow(tile.GameObject);
            // one already on its way back to the pool at the destroy phase still leaves the layer now
            if (layer.ChildCount > 0 && ReferenceEquals(layer.GetChild(layer.ChildCount - 1), tile)) layer.Host?.DestroyImmediate(tile.GameObject);
        }
    }
}
