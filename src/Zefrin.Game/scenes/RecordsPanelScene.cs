/*
 * Builds the object tree of the records panel and wires it to its RecordsPanel manager. Build
 * creates the manager first, since the buttons' handlers and the two replay callbacks refer to it,
 * then hands it each text, bar and marker as that is laid out. The numbers themselves are not
 * filled in here: the manager holds the references and writes to them. The replay callbacks share
 * one local variable, so the question whether a best throw can be watched has to be asked before
 * the request to watch it.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Game.Services;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The records panel laid over the settings dialog's panel: a ribbon title and a close button; the chart box with
/// its caption, the bars of the last throws on a base line and the best throw's mark; the four totals below.
/// </summary>
internal static class RecordsPanelScene
{
    /// <summary>
    /// Both the layout below and the manager's chartHeight take the height from here, so bars
    /// scaled by the manager keep to the chart's real size.
    /// </summary>
    private const float ChartWidth = 580f, ChartHeight = 300f;

    /// <summary>Builds the panel (hidden) into <paramref name="dialogPanel"/> and returns its manager.</summary>
    public static RecordsPanel Build(GameServices services, GameObject dialogPanel)
    {
        var host = services.Host;
        // The manager is looked up anew on each call of runningSeconds, not captured once, so it
        // may appear or go after this panel is built; with none found the running time counts as
        // 0.
        var panel = new RecordsPanel { chartHeight = ChartHeight, runningSeconds = () => host.FindFirst<AttributionManager>()?.RunningSeconds ?? 0 };
        var root = Stretch("Records", Picture(host, "Art/UI/Panel", sliced: true, raycast: true));
        root.AddComponent(panel);

        var ribbon = At("Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 4), new Vector2(540, 124), Picture(host, "Art/UI/Result/Ribbon_Blue", sliced: true));
        ribbon.Children.Add(Stretch("Title", DialogWidgets.WordLabel(services, RecordsPanel.TitleId, 50, Color.White)));
        root.Children.Add(ribbon);
        var closeImage = Picture(host, "Art/UI/Icons/Icon_Close", raycast: true);
        var close = new Button { TargetGraphic = closeImage };
        close.OnClick.AddListener(panel.Hide);
        root.Children.Add(At("Close", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(88, 88), closeImage, close, Framework.UISounds.ReceiverFor("Close")));

        // "Watch again" under the totals: the best throw recorded, played back in the main scene
        ThrowReplay? best = null;
        // Each call reads the stored best throw again, so a newer record is picked up, and leaves
        // it in the captured variable for watchBest. The answer is false when nothing is stored or
        // when the replay cannot be played by this app version.
        panel.canWatchBest = () =>
        {
            best = new ReplayStore(DataRuntime.For(host).DataFolder, host.Log).ReadBest();
            return best != null && ReplayPlayback.CanPlay(best, host.Platform.AppVersion, out _);
        };
        // Plays what the last canWatchBest call read, and does nothing while that is null. It does
        // not repeat the version check, so callers should go by canWatchBest's answer first.
        panel.watchBest = () => { if (best != null) ReplayPlayback.Watch(host, best); };
        // The lambda looks up panel.watchBest at the click, so a callback assigned later is the
        // one that runs.
        var (watch, _) = DialogWidgets.WordButton(services, "WatchBest", "Art/UI/Button_Secondary", PlayWords.WatchAgainId,
            new Vector2(0.5f, 0f), new Vector2(0, 66), new Vector2(300, 84), () => panel.watchBest(), 32);
        panel.watchBestObject = watch;
        root.Children.Add(watch);

        // the chart: caption, bars standing on a base line, the best throw's star and distance
        var box = At("ChartBox", new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(640, 480), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        root.Children.Add(box);
        panel.chartCaption = DialogWidgets.Label(services, 30, Palette.Navy);
        box.Children.Add(At("Caption", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(580, 50), panel.chartCaption));
        // Half the chart's height is added to the 40 units of margin, 40 + 150 = 190, so the
        // chart's place follows ChartHeight when that changes.
        var chart = At("Chart", new Vector2(0.5f, 0f), new Vector2(0, 40 + ChartHeight * 0.5f), new Vector2(ChartWidth, ChartHeight));
        chart.Children.Add(At("BaseLine", new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(ChartWidth + 10, 4), Flat(Palette.Navy, raycast: false)));
        // The width is shared out evenly: if ChartLength were 20, a slot would be 29 units and the
        // bars would centre on 14.5, 43.5 and so on up to 565.5.
        float slot = ChartWidth / PlayRecords.ChartLength;
        for (int i = 0; i < PlayRecords.ChartLength; i++)
        {
            var bar = Flat(RecordsPanel.BarColor, raycast: false);
            // Each bar is 1.5 units narrower than its slot to leave a gap, but at least 1 wide,
            // which matters once a slot is under 2.5 units. It starts as a stub 3 high, with y at
            // half of that.
            chart.Children.Add(At("Bar" + i, new Vector2(0f, 0f), new Vector2(slot * (i + 0.5f), 1.5f), new Vector2(Math.Max(1f, slot - 1.5f), 3f), bar));
            // Added in loop order, so index i in panel.bars is the i-th bar from the left.
            panel.bars.Add(bar);
        }
        box.Children.Add(chart);
        // Anchored to the chart's lower left corner like the bars, so a bar's x can be used for
        // the marker unchanged.
        var marker = At("Best", new Vector2(0f, 0f), Vector2.Zero, new Vector2(44, 44), Picture(host, "Art/UI/Star"));
        panel.bestMarker = marker.RectTransform;
        chart.Children.Add(marker);
        panel.bestText = DialogWidgets.Label(services, 28, Palette.Coral);
        box.Children.Add(At("BestText", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(580, 40), panel.bestText));
        panel.emptyText = DialogWidgets.WordLabel(services, RecordsPanel.EmptyId, 32, Palette.Navy, wrap: true);
        box.Children.Add(At("Empty", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(540, 160), panel.emptyText));

        // the totals
        var totals = At("Totals", new Vector2(0.5f, 1f), new Vector2(0, -850), new Vector2(640, 400), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        root.Children.Add(totals);
        // The four rows step down by 90 units, from -60 to -330, inside a box 400 high; a further
        // row needs a taller box.
        panel.throwsValue = Total(services, totals, "Throws", "Art/UI/Icons/Icon_Rod", RecordsPanel.ThrowsId, -60);
        panel.totalDistanceValue = Total(services, totals, "TotalDistance", "Art/UI/Icons/Icon_Arrow", RecordsPanel.TotalDistanceId, -150);
        panel.bestComboValue = Total(services, totals, "BestCombo", "Art/UI/Star", RecordsPanel.BestComboId, -240);
        panel.timePlayedValue = Total(services, totals, "TimePlayed", "Art/UI/Icons/Icon_Clock", RecordsPanel.TimePlayedId, -330);

        dialogPanel.Children.Add(root);
        return panel;
    }

    /// <summary>
    /// Adds one row of icon, name and value to the parent and returns only the value's text, the
    /// one part the caller must keep to show a number. The name is bound to a word id instead.
    /// </summary>
    private static Text Total(GameServices services, GameObject parent, string name, string icon, int wordId, float y)
    {
        var host = services.Host;
        var row = At(name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(600, 84));
        var disc = At("Icon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(64, 64), Picture(host, "Art/UI/Button_Round_Blue"));
        disc.Children.Add(At("Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(44, 44), Picture(host, icon)));
        row.Children.Add(disc);
        row.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(215, 0), new Vector2(250, 70), DialogWidgets.WordLabel(services, wordId, 32, Palette.Navy, TextAnchor.MiddleLeft)));
        var value = DialogWidgets.Label(services, 38, Palette.Navy, TextAnchor.MiddleRight);
        row.Children.Add(At("Value", new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(250, 70), value));
        parent.Children.Add(row);
        return value;
    }
}
