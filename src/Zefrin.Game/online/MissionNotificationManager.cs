using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The completion banners over the play screen. Each banner takes the lowest free slot (0, <see cref="diff"/>,
/// 2 × <see cref="diff"/>, …) so several missions completed in one flight are stacked, and frees it when it goes.
/// The manager sits on a small canvas of its own in the persistent scene, made the first time a banner is needed,
/// so a banner outlives the change of main scene at the end of a flight.
/// </summary>
public sealed class MissionNotificationManager : SceneSingleton<MissionNotificationManager>
{
    /// <summary>The jingle of a cleared mission; several banners at once play it once.</summary>
    public const string MissionSound = "Sounds/SE/se_29_mission";

    /// <summary>Vertical distance between stacked banners (negative: the stack grows downwards).</summary>
    public float diff = -110f;

    /// <summary>Builds one banner.</summary>
    public Func<MissionNotificationNode>? nodeTemplate;

    /// <summary>The banners on screen with their vertical slot.</summary>
    public readonly List<(MissionNotificationNode Node, float Y)> nodeList = new();

    protected override void Awake()
    {
        if (CheckInstance()) return;
    }

    /// <summary>The host's template of the banner canvas (a canvas holding this manager); the game's entry registers it.</summary>
    public const string CanvasTemplate = "MissionNotification";

    /// <summary>
    /// Shows the banner of <paramref name="missionData"/> on <paramref name="host"/>, building the banner canvas from
    /// <see cref="CanvasTemplate"/> into the persistent scene when needed (no template, no banner).
    /// </summary>
    public static void Show(GameHost host, MissionData missionData)
    {
        var manager = GameServices.Of(host).Manager<MissionNotificationManager>() ?? CreateCanvas(host);
        manager?.Notification(missionData);
    }

    private static MissionNotificationManager? CreateCanvas(GameHost host)
    {
        if (!host.Templates.Exists(CanvasTemplate)) return null;
        var canvas = host.Templates.Build(CanvasTemplate)!;
        var manager = canvas.GetComponentInChildren<MissionNotificationManager>(includeInactive: true);
        if (manager == null) return null;
        host.Scenes.Persistent.Add(canvas);
        host.SetSingleton(typeof(MissionNotificationManager), manager);
        return manager;
    }

    /// <summary>A banner for a mission that has just reached its target, in the lowest free slot.</summary>
    public MissionNotificationNode? Notification(MissionData missionData)
    {
        var node = nodeTemplate?.Invoke();
        if (node == null) return null;
        GameObject.Children.Add(node.GameObject);
        node.Initialize(missionData, () => Remove(node));

        float y = 0f;
        for (int i = 0; i < nodeList.Count; i++)
        {
            if (MathF.Abs(nodeList[i].Y - y) < 0.5f)
            {
                if (MathF.Abs(diff) < 0.5f) break; // no spacing set: the banners overlap rather than search forever
                y += diff;
                i = -1;
            }
        }
        var rt = node.GameObject.RectTransform;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        nodeList.Add((node, y));
        this.Play().PlaySE(MissionSound, 1);
        return node;
    }

    private void Remove(MissionNotificationNode node)
    {
        nodeList.RemoveAll(p => ReferenceEquals(p.Node, node));
        if (!node.GameObject.IsDestroyed) LiveHost.Destroy(node.GameObject);
    }
}
