using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

public static partial class MainScene
{
    /// <summary>The pieces of the main scene's canvas that the managers drive.</summary>
    internal sealed record MainUi(
        GameObject Root, GameObject PointPanel, Text PointText, Animator HeaderAnimator, Animator FooterAnimator,
        Animator GuideAnimator, AngleGauge Gauge, FlyInfo FlyInfo, JumpText JumpText, Animator JumpTextAnimator, ComboText Combo,
        Upgrade[] Upgrades, Button Settings, Button Mission, Button Pause, Button Share, GameObject[] TutorialObjects, GameObject Flash,
        GameObject MissionBadge, GameObject NewRecord, GameObject BonusPopup, Text BonusText, GameObject GotAway);

    /// <summary>The colours of the area bars under the distance bar, one after another.</summary>
    private static readonly Color[] AreaColors =
    {
        Color.Hex("#FFD9A0"), Palette.Mint, Palette.Foam, Color.Hex("#B8E986"), Color.Hex("#FFB46A"),
        Color.Hex("#9FB8FF"), Palette.Salmon, Color.Hex("#C9B6F2"), Color.Hex("#8C9BB3"),
    };

    /// <summary>The main scene's canvas, from the back to the front.</summary>
    private static MainUi BuildUi(GameServices services, Func<string, Sprite?> sprite, IReadOnlyList<AreaData> areas)
    {
        var ui = new MainUiBuilder(services.Play, services.Font, sprite, areas);
        var root = Canvas("MainCanvas", 10,
            ui.ScreenFlash(),
            ui.TapGuide(),
            ui.GaugeDial(),
            // the bars and the flight display keep to the safe area; the bubble points at the footer's rod panel, so it moves with it
            SafePanel("FlightSafeArea", ui.FlightDisplay()),
            ui.LaunchLabel(),
            ui.ComboLabel(),
            ui.NewRecordBanner(),
            ui.GotAwayNotice(),
            SafePanel("SafeArea",
                ui.Header(),
                ui.BonusPopup(),
                ui.Footer(),
                ui.FreeUpgradeBubble()));
        return ui.Finish(root);
    }

    /// <summary>
    /// Builds the main canvas one subtree at a time: each method returns one child of the canvas, built top-down, and
    /// keeps the pieces the managers drive for <see cref="Finish"/>.
    /// </summary>
    private sealed class MainUiBuilder(PlayServices play, string? font, Func<string, Sprite?> sprite, IReadOnlyList<AreaData> areas)
    {

        private GameObject pointPanel = null!, missionBadge = null!, tutorialArrow = null!, flash = null!, newRecord = null!;
        private GameObject bonus = null!, gotAway = null!;
        private Text pointText = null!, bonusText = null!;
        private Animator headerAnimator = null!, footerAnimator = null!, guideAnimator = null!, jumpTextAnimator = null!;
        private Button settings = null!, mission = null!, pause = null!, share = null!;
        private AngleGauge gauge = null!;
        private FlyInfo flyInfo = null!;
        private JumpText jumpText = null!;
        private ComboText combo = null!;
        private readonly Upgrade[] upgrades = new Upgrade[4];

        public MainUi Finish(GameObject root) =>
            new(root, pointPanel, pointText, headerAnimator, footerAnimator, guideAnimator, gauge, flyInfo, jumpText,
                jumpTextAnimator, combo, upgrades, settings, mission, pause, share, new[] { tutorialArrow }, flash, missionBadge, newRecord,
                bonus, bonusText, gotAway);

        // ---- the header: the points and the menu buttons, sliding down from the top ----

        public GameObject Header()
        {
            pointText = new Text { Font = font, FontSize = 46, Color = Palette.Navy, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false, Wrap = false };
            pointPanel = At("PointPanel", new Vector2(0.5f, 0.5f), new Vector2(-60, -8), new Vector2(360, 86), Pic("Art/UI/Panel_Inset", sliced: true)).With(
                At("Icon", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(60, 60), Pic("Art/UI/Icons/Icon_Point")),
                At("Points", new Vector2(0f, 0.5f), new Vector2(205, 0), new Vector2(240, 70), pointText));
            missionBadge = At("Badge", new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(40, 40), Pic("Art/UI/Badge_Dot")).Hidden();
            headerAnimator = new Animator(MainAnimations.Slide(hiddenY: 200, shownY: 0));
            var header = At("Header", new Vector2(0.5f, 1f), new Vector2(0, 200), new Vector2(750, 140), Pic("Art/UI/HeaderBar", sliced: true, raycast: true), headerAnimator).With(
                pointPanel,
                RoundButton("Settings", "Art/UI/Icons/Icon_Settings", new Vector2(-70, -8), out settings),
                RoundButton("Mission", "Art/UI/Icons/Icon_Mission", new Vector2(-180, -8), out mission).With(missionBadge),
                RoundButton("Pause", "Art/UI/Icons/Icon_Pause", new Vector2(-70, -8), out pause),
                RoundButton(TouchEffectManager.ShareButtonName, "Art/UI/Icons/Icon_Share", new Vector2(-180, -8), out share));
            // across the whole top edge in any window; its buttons keep to the window's right corner
            header.RectTransform.Pivot = new Vector2(0.5f, 1f);
            header.RectTransform.AnchorMin = new Vector2(0f, 1f);
            header.RectTransform.AnchorMax = new Vector2(1f, 1f);
            header.RectTransform.SizeDelta = new Vector2(0, 140);
            return header;
        }

        /// <summary>A round menu button of the header, hidden until the state it belongs to shows it.</summary>
        private GameObject RoundButton(string name, string icon, Vector2 position, out Button button)
        {
            var image = Pic("Art/UI/Button_Round_Blue", raycast: true);
            button = new Button { TargetGraphic = image };
            return At(name, new Vector2(1f, 0.5f), position, new Vector2(96, 96), image, button, UISounds.ReceiverFor(name)).With(
                At("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62), Pic(icon))).Hidden();
        }

        // ---- the footer: the four upgrades, sliding up from the bottom ----

        private static readonly (string Panel, string Icon, int Name)[] UpgradeKinds =
        {
            ("Art/UI/UpgradePanel_Rod", "Art/UI/Icons/Icon_Rod", PlayWords.UpgradeRodId),
            ("Art/UI/UpgradePanel_Bait", "Art/UI/Icons/Icon_Bait", PlayWords.UpgradeBaitId),
            ("Art/UI/UpgradePanel_Daughter", "Art/UI/Icons/Icon_Daughter", PlayWords.UpgradeDaughterId),
            ("Art/UI/UpgradePanel_Ship", "Art/UI/Icons/Icon_Ship", PlayWords.UpgradeShipId),
        };

        public GameObject Footer()
        {
            var footer = At("Footer", new Vector2(0.5f, 0f), new Vector2(0, -340), new Vector2(750, 320), Pic("Art/UI/FooterBar", sliced: true, raycast: true));
            for (int i = 0; i < upgrades.Length; i++) footer.Children.Add(UpgradePanel(i));
            footerAnimator = footer.AddComponent(new Animator(MainAnimations.Slide(hiddenY: -340, shownY: 0)));
            // the bar runs along the whole bottom edge; the four panels stay together at its centre
            footer.RectTransform.Pivot = new Vector2(0.5f, 0f);
            footer.RectTransform.AnchorMin = Vector2.Zero;
            footer.RectTransform.AnchorMax = new Vector2(1f, 0f);
            footer.RectTransform.SizeDelta = new Vector2(0, 320);
            return footer;
        }

        /// <summary>The panel of upgrade <paramref name="index"/>: its icon, name and level, and the cost or the video offer.</summary>
        private GameObject UpgradePanel(int index)
        {
            var kind = UpgradeKinds[index];
            var background = Pic(kind.Panel, raycast: true);
            var button = new Button { TargetGraphic = background };
            var levelText = Label(NumberText.Counted(play.Word(PlayWords.LevelId), 1), 32, Palette.Navy, outline: 0f);
            var costText = Fit(Label("0", 28, Palette.Navy, TextAnchor.MiddleLeft), 16f, 28f);
            var cost = At("Cost", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(160, 50)).With(
                At("Icon", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(34, 34), Pic("Art/UI/Icons/Icon_Point")),
                // the value stays inside the pill drawn on the panel (x 10..150 of this row)
                At("Value", new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(92, 40), costText));
            var ad = At("Video", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(64, 64), Pic("Art/UI/Icons/Icon_Video")).Hidden();
            var upgrade = upgrades[index] = new Upgrade
            {
                levelText = levelText, costText = costText, upgradeButton = button, costObject = cost, adObject = ad,
                costTextFormat = play.Word(Upgrade.CostTextFormatId),
                levelTextFormat = play.Word(PlayWords.LevelId), maxLevelText = play.Word(PlayWords.MaxLevelId),
                playSE = path => play.PlaySE(path, 1), onAdShown = Services.AnalyticsManager.ShowAd,
            };
            return At("Upgrade" + index, new Vector2(0.5f, 0f), new Vector2(-279 + 186 * index, 150), new Vector2(176, 260), background, button, ButtonEventReceiver.Press(), upgrade).With(
                At("Icon", new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(96, 96), Pic(kind.Icon)),
                // the name sits below the coloured band of the panel picture (its edge is 120 from the top)
                At("Name", new Vector2(0.5f, 1f), new Vector2(0, -142), new Vector2(156, 34), Fit(WordLabel(kind.Name, 24, Palette.Navy), 14f, 24f)),
                At("Level", new Vector2(0.5f, 0f), new Vector2(0, 82), new Vector2(156, 36), levelText),
                cost,
                ad);
        }

        // ---- the first visit: a bubble pointing at the free rod upgrade ----

        /// <summary>
        /// The bubble stands right of the boat (which reaches x +110 of the layout's centre), so it never hides the
        /// family; its arrow comes down onto the top of the rod panel, below the hull.
        /// </summary>
        public GameObject FreeUpgradeBubble()
        {
            var text = WordLabel(PlayWords.TutorialFreeUpgradeId, 28, Palette.Navy);
            text.Wrap = true;
            tutorialArrow = At("TutorialArrow", new Vector2(0.5f, 0f), new Vector2(245, 450), new Vector2(250, 160), Pic("Art/UI/Bubble", sliced: true),
                new Bob { amplitude = 10f, period = 1.2f, ui = true }).With(
                At("Text", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(216, 120), Fit(text, 16f, 28f)),
                At("Arrow", new Vector2(0f, 0f), new Vector2(-410, -90), new Vector2(72, 72), Pic("Art/Tutorial/Arrow_Down"))).Hidden();
            return tutorialArrow;
        }

        // ---- the tap guide: right of the boat's bow (x +110 of the centre), so the hand never covers the family ----

        public GameObject TapGuide()
        {
            guideAnimator = new Animator(MainAnimations.Guide());
            return At("Guide", new Vector2(0.5f, 0.5f), new Vector2(190, -80), new Vector2(300, 300), guideAnimator).With(
                At("Ring", new Vector2(0.32f, 0.7f), Vector2.Zero, new Vector2(120, 120), Pic("Art/Tutorial/TapRing")),
                At("Hand", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(140, 180), Pic("Art/Tutorial/TapHand")),
                At("Label", new Vector2(0.5f, 0f), new Vector2(-100, -84), new Vector2(440, 60), GuideWord(PlayWords.TapToCastId)),
                // at the result the fish rests just left of the hand: its words stand on the sea below it, off its face
                At("EndLabel", new Vector2(0.5f, 0f), new Vector2(-100, -230), new Vector2(440, 70), GuideWord(PlayWords.TapToGoOnId))).Hidden();
        }

        /// <summary>The guide stands right of centre, so its words shrink rather than run past the screen's right edge.</summary>
        private Text GuideWord(int id) => Fit(WordLabel(id, 44, Color.White, outline: 4f), 26f, 44f);

        // ---- the angle gauge: dial at the lower left, the needle mirrored so the flat end points ahead ----

        private static readonly Color[] ZoneColors = { Palette.SkyBlue, Palette.Mint, Palette.Sun, Palette.Mint };
        private static readonly string[] ZoneNames = { "Lower", "NormalBottom", "Just", "NormalTop" };

        public GameObject GaugeDial()
        {
            var zones = new Image[4];
            var dial = At("AngleGauge", new Vector2(0f, 0.5f), new Vector2(36, 70), new Vector2(440, 440)).With(
                Placed("Base", Vector2.Zero, new Vector2(440, 440), Pic("Art/UI/Gauge/Gauge_Base")),
                Placed("Higher", new Vector2(20, 20), new Vector2(400, 400), new Image { Sprite = sprite("Art/UI/Gauge/Gauge_Zone"), Color = Palette.Coral, RaycastTarget = false }));
            // stacked from the widest fill to the narrowest, so each zone shows between its bounds
            foreach (int z in new[] { 3, 2, 1, 0 }) // NormalTop, Just, NormalBottom, Lower
            {
                zones[z] = new Image
                {
                    Sprite = sprite("Art/UI/Gauge/Gauge_Zone"), Color = ZoneColors[z], RaycastTarget = false,
                    Type = ImageType.Filled, FillMethod = FillMethod.Radial90, FillOrigin = 0, FillClockwise = false,
                };
                dial.Children.Add(Placed(ZoneNames[z], new Vector2(20, 20), new Vector2(400, 400), zones[z]));
            }
            var needlePivot = new GameObject("Pivot", ui: true);
            needlePivot.RectTransform.SizeDelta = Vector2.Zero;
            var needle = At("Needle", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(40, 400), Pic("Art/UI/Gauge/Gauge_Needle"));
            needle.RectTransform.Pivot = new Vector2(0.5f, 0.05f);
            needlePivot.Children.Add(needle);
            var mirror = new GameObject("Mirror", ui: true) { Transform = { LocalScale = new Vector3(-1f, 1f, 1f) } }.With(needlePivot);
            mirror.RectTransform.Anchor = Vector2.Zero;
            mirror.RectTransform.SizeDelta = Vector2.Zero;
            mirror.RectTransform.AnchoredPosition = new Vector2(20, 20);
            var justFlash = At("JustFlash", new Vector2(0.5f, 0.5f), new Vector2(60, 250), new Vector2(300, 160), Pic("Art/UI/Gauge/Gauge_Just")).Hidden();
            dial.With(
                Placed("Rim", Vector2.Zero, new Vector2(440, 440), Pic("Art/UI/Gauge/Gauge_Rim")),
                mirror,
                At("Hub", Vector2.Zero, new Vector2(20, 20), new Vector2(70, 70), Pic("Art/UI/Gauge/Gauge_Hub")),
                justFlash);
            gauge = dial.AddComponent(new AngleGauge
            {
                startAngle = 0f, endAngle = 90f, gaugeSpeed = 1.1f,
                gaugeLower = zones[0], gaugeNormalBottom = zones[1], gaugeJust = zones[2], gaugeNormalTop = zones[3],
                pivot = needlePivot.RectTransform, justEffect = justFlash,
                playSE = path => play.PlaySE(path), vibrateWeak = play.VibrateWeak,
                isVibrationEnabled = () => play.IsVibrationEnabled,
            });
            dial.RectTransform.Pivot = Vector2.Zero;
            dial.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
            return dial.Hidden();
        }

        // ---- the flight display under the header: the distance, the bar to the target and the areas ahead ----

        public GameObject FlightDisplay()
        {
            var flyText = Label(NumberText.Distance(play.Words, 0), 64, Color.White, outline: 5f);
            var bestText = Label("", 26, Palette.Navy, TextAnchor.MiddleRight);
            var targetText = Label("", 26, Palette.Navy, TextAnchor.MiddleRight);
            var bestFill = BarFill("BestFill", Color.Hex("#FF9A8BAA"));
            var flyFill = BarFill("Fill", Palette.Sun);
            var bestGauge = new GaugeX { gauge = bestFill.RectTransform };
            var flyGauge = new GaugeX { gauge = flyFill.RectTransform };
            var areaBars = new RectTransform[areas.Count];
            flyInfo = new FlyInfo
            {
                flyingDistanceText = flyText, bestFlyingDistanceText = bestText, targetFlyingDistanceText = targetText,
                flyingDistanceGauge = flyGauge, bestFlyingDistanceGauge = bestGauge, areaTransformArray = areaBars,
                distanceWord = play.Word(NumberText.DistanceWordId), bestWord = play.Word(PlayWords.BestId),
                targetWord = play.Word(PlayWords.TargetId),
            };
            return At("FlyInfo", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(680, 170), flyInfo).With(
                At("Distance", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(680, 80), flyText),
                At("Bar", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(640, 30), new Image { Sprite = sprite("Art/UI/Panel_Inset"), Type = ImageType.Sliced, RaycastTarget = false }).With(
                    Stretch("Best", bestGauge).With(
                        bestFill,
                        // the best distance under the bar's right end, right-aligned so it ends where the bar ends
                        At("BestText", new Vector2(1f, 0f), new Vector2(-150, -28), new Vector2(300, 30), bestText)),
                    Stretch("Flying", flyGauge).With(flyFill),
                    // the goal at the bar's right end, inside it, right-aligned so it ends where the bar ends
                    At("Target", new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(200, 30), targetText)),
                AreaStrip(areaBars)).Hidden();
        }

        /// <summary>A fill of the distance bar, growing rightwards from the bar's left end.</summary>
        private static GameObject BarFill(string name, Color color)
        {
            var fill = At(name, new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(640, 30), new Image { Color = color, RaycastTarget = false });
            fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
            return fill;
        }

        /// <summary>
        /// The areas ahead: one bar per area from the start, each as long as the way to its end; the shorter ones lie
        /// over the longer, so the strip shows where each area ends on the way to the target.
        /// </summary>
        private static GameObject AreaStrip(RectTransform[] bars)
        {
            var strip = At("Areas", new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(640, 12));
            for (int i = bars.Length - 1; i >= 0; i--)
            {
                var bar = At("Area" + i, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 12), new Image { Color = AreaColors[i % AreaColors.Length], RaycastTarget = false }).With(
                    At("End", new Vector2(1f, 0.5f), new Vector2(-2, 0), new Vector2(4, 12), new Image { Color = Palette.Navy, RaycastTarget = false }));
                bar.RectTransform.Pivot = new Vector2(0f, 0.5f);
                strip.Children.Add(bar);
                bars[i] = bar.RectTransform;
            }
            return strip;
        }

        // ---- the launch label: one word per kind of launch ----

        private static readonly Color[] JumpColors = { Palette.Sun, Color.White, Palette.Salmon, Palette.Foam };

        public GameObject LaunchLabel()
        {
            var texts = new GameObject[JumpColors.Length];
            for (int i = 0; i < texts.Length; i++)
                texts[i] = Stretch("Text" + i, WordLabel(PlayWords.JumpTextJustId + i, i == 0 ? 96 : 72, JumpColors[i], outline: 6f)).Hidden();
            jumpTextAnimator = new Animator(MainAnimations.JumpText());
            jumpText = new JumpText { textArray = texts };
            return At("JumpText", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(600, 140),
                new CanvasGroup { BlocksRaycasts = false }, jumpTextAnimator, jumpText).With(texts).Hidden();
        }

        // ---- the combo label: above the fish and left of the sky's sun (upper right) ----

        public GameObject ComboLabel()
        {
            // long counts shrink to stay in their place
            var label = Fit(Label(" ", 56, Palette.Sun, outline: 5f), 32f, 56f);
            var effect = At("Flash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260), Pic("Art/Effects/ComboFlash")).Hidden();
            var animator = new Animator(MainAnimations.Combo());
            combo = new ComboText { animator = animator, text = label, effect = effect, word = play.Word(PlayWords.ComboId) };
            return At("Combo", new Vector2(0.5f, 0.5f), new Vector2(-30, 60), new Vector2(360, 80), combo, animator).With(
                effect,
                Stretch("Label", label)).Hidden();
        }

        // ---- the white flash of a "Just" launch and of a new record; it fades in real time, as the record freezes the game ----

        public GameObject ScreenFlash() =>
            flash = Stretch("JustFlash", new Image { Color = Color.White.WithAlpha(0f), RaycastTarget = false },
                new Animator(MainAnimations.ScreenFlash()) { UpdateMode = AnimatorUpdateMode.UnscaledTime }).Hidden();

        // ---- the banner of a new best distance: it pops in while the game stands still and leaves as it speeds up again ----

        public GameObject NewRecordBanner() =>
            newRecord = At("NewRecord", new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(680, 200),
                new CanvasGroup { BlocksRaycasts = false }, new Animator(MainAnimations.NewRecordBanner()) { UpdateMode = AnimatorUpdateMode.UnscaledTime }).With(
                At("Burst", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), Pic("Art/Effects/StarBurst")),
                Stretch("Label", Fit(WordLabel(PlayWords.NewRecordId, 84, Palette.Sun, outline: 7f), 40f, 84f))).Hidden();

        // ---- the pop-up of bonus points, on the right under the flight display (clear of the distance and the missions' notices) ----

        public GameObject BonusPopup()
        {
            bonusText = Label("", 40, Palette.Sun, TextAnchor.MiddleLeft, outline: 4f);
            return bonus = At("BonusPopup", new Vector2(1f, 1f), new Vector2(-190, -395), new Vector2(340, 80),
                new CanvasGroup { BlocksRaycasts = false }, new Animator(MainAnimations.BonusPopup())).With(
                At("Icon", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(64, 64), Pic("Art/UI/Star")),
                At("Plus", new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(40, 70), Label("+", 44, Palette.Sun, outline: 4f)),
                At("Value", new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(230, 70), bonusText)).Hidden();
        }

        // ---- the word for a catch that got away, over the boat while the father slumps ----

        public GameObject GotAwayNotice() =>
            gotAway = At("GotAway", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(620, 120),
                new CanvasGroup { BlocksRaycasts = false }, new Animator(MainAnimations.Notice())).With(
                Stretch("Label", Fit(WordLabel(PlayWords.GotAwayId, 72, Palette.Foam, outline: 6f), 36f, 72f))).Hidden();

        // ---- the kit: words in the language's font, pictures ----

        private Text Label(string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0f) => new()
        {
            Value = text, Font = font, FontSize = size, Color = color, Alignment = align, RaycastTarget = false,
            OutlineColor = Palette.Navy, OutlineWidth = outline, Wrap = false,
        };

        private Text WordLabel(int id, float size, Color color, float outline = 0f) => Label(play.Word(id), size, color, outline: outline);

        private Image Pic(string path, bool sliced = false, bool raycast = false) =>
            new() { Sprite = sprite(path), Type = sliced ? ImageType.Sliced : ImageType.Simple, RaycastTarget = raycast };

        /// <summary>Lets <paramref name="text"/> shrink down to <paramref name="min"/> to stay inside its box.</summary>
        private static Text Fit(Text text, float min, float max)
        {
            text.BestFit = true;
            text.MinSize = min;
            text.MaxSize = max;
            return text;
        }
    }

    /// <summary>An element placed from its parent's lower-left corner, pivot at its own lower-left.</summary>
    private static GameObject Placed(string name, Vector2 position, Vector2 size, params Component[] components)
    {
        var go = At(name, Vector2.Zero, position, size, components);
        go.RectTransform.Pivot = Vector2.Zero;
        go.RectTransform.AnchoredPosition = position;
        return go;
    }
}
