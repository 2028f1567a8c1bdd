using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The game's own clip, watched for a reward: five shots over the game's areas (a pan across each area's picture)
/// with its creatures and landmarks moving through them and the fish flying, the logo at the start and the end;
/// over it, the close button, the countdown to the reward and a bar filling up. Drawn above every dialog and below
/// the scene transition cover.
/// </summary>
public static class RewardClipScene
{
    public const int SortOrder = 20000;

    /// <summary>Makes the clip for <paramref name="provider"/> with the host's <paramref name="services"/>; the caller adds it to a scene.</summary>
    public static GameObject Build(GameServices services, RewardClipProvider provider)
    {
        var host = services.Host;
        var player = new RewardClipPlayer { provider = provider };
        var stage = Stretch("Stage", Flat(Color.Hex("#7FD3EE"), raycast: true), new RectMask2D());

        AddShot(player, stage, Shot(host, "Bay", "Area_Bay", Color.Hex("#7FD3EE"),
            Actor(host, "Logo", "Art/Logo/Logo", new Vector2(620, 280), t => (new Vector2(0, 380 - 120 * Ease(t)), 1f, 0f)),
            Actor(host, "Fish", "Art/Characters/Fish/Zefrin_Fly", new Vector2(200, 150), t => (Arc(t, -520, 520, -300, 420), 1f, -30 + 60 * t)),
            Actor(host, "Boat", "Art/Characters/Boat/Boat_Happy", new Vector2(360, 250), t => (new Vector2(-120 + 60 * t, -420 + Bob(t, 2)), 1f, 0f))));
        AddShot(player, stage, Shot(host, "Beach", "Area_Beach", Color.Hex("#9ADCF2"),
            Actor(host, "Lighthouse", "Art/Obstacles/Landmark_Lighthouse", new Vector2(300, 520), t => (new Vector2(220, -700 + 420 * Ease(t)), 1f, 0f)),
            Actor(host, "Seagull", "Art/Obstacles/Seagull", new Vector2(190, 130), t => (new Vector2(480 - 1000 * t, 320 + Bob(t, 3) * 2), 1f, 0f)),
            Actor(host, "Pelican", "Art/Obstacles/Pelican", new Vector2(260, 184), t => (new Vector2(-520 + 900 * t, 80 + Bob(t, 2)), 1f, 0f)),
            Actor(host, "Fish", "Art/Characters/Fish/Zefrin_Fly", new Vector2(180, 135), t => (Arc(t, -450, 300, -200, 300), 1f, 20 - 50 * t))));
        AddShot(player, stage, Shot(host, "Reef", "Area_Reef", Color.Hex("#4FC1E0"),
            Actor(host, "Dolphin", "Art/Obstacles/Dolphin", new Vector2(300, 200), t => (Arc(t, 480, -480, -380, 120), 1f, 30 - 60 * t)),
            Actor(host, "Turtle", "Art/Obstacles/Turtle", new Vector2(220, 150), t => (new Vector2(-460 + 700 * t, -420 + Bob(t, 2)), 1f, 0f)),
            Actor(host, "Sunfish", "Art/Obstacles/Sunfish", new Vector2(220, 240), t => (new Vector2(200 - 120 * t, 260 + Bob(t, 1.5f) * 3), 1f, 0f)),
            Actor(host, "Fish", "Art/Characters/Fish/Zefrin_Dive", new Vector2(180, 135), t => (Arc(t, -300, 420, -100, 260), 1f, 0f))));
        AddShot(player, stage, Shot(host, "Meadow", "Area_Meadow", Color.Hex("#A8E6A1"),
            Actor(host, "Windmill", "Art/Obstacles/Landmark_Windmill", new Vector2(320, 520), t => (new Vector2(-200, -700 + 420 * Ease(t)), 1f, 0f)),
            Actor(host, "Sheep", "Art/Obstacles/Sheep", new Vector2(200, 150), t => (new Vector2(420 - 600 * t, -420 + MathF.Abs(Bob(t, 4)) * 2), 1f, 0f)),
            Actor(host, "LakeMonster", "Art/Obstacles/LakeMonster", new Vector2(260, 240), t => (new Vector2(260, -520 + 200 * MathF.Sin(MathF.PI * t)), 1f, 0f)),
            Actor(host, "Fish", "Art/Characters/Fish/Zefrin_Fly", new Vector2(180, 135), t => (Arc(t, 450, -420, -150, 380), 1f, 30 * t))));
        AddShot(player, stage, Shot(host, "Sunset", "Area_Sunset", Color.Hex("#FFB36B"),
            Actor(host, "Castle", "Art/Obstacles/Landmark_Castle", new Vector2(420, 480), t => (new Vector2(0, -600 + 200 * Ease(t)), 1f, 0f)),
            Actor(host, "Pelican", "Art/Obstacles/Pelican_Ride", new Vector2(300, 212), t => (new Vector2(-500 + 1000 * t, 120 + Bob(t, 2)), 1f, 0f)),
            Actor(host, "Logo", "Art/Logo/Logo", new Vector2(620, 280), t => (new Vector2(0, 420), 0.6f + 0.4f * Ease(Math.Min(1f, t * 2f)), 0f))));

        var countdown = new Text
        {
            Value = " ", Font = services.Font, FontSize = 34,
            Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false, Wrap = false,
            OutlineColor = Palette.Navy, OutlineWidth = 3f,
        };
        player.countdownText = countdown;
        var pill = At("Countdown", new Vector2(1f, 1f), new Vector2(-200, -70), new Vector2(360, 80), Flat(new Color(0.106f, 0.165f, 0.29f, 0.75f), raycast: false));
        pill.Children.Add(Stretch("Text", countdown));

        var closeImage = Picture(host, "Art/UI/Button_Round", raycast: true);
        var closeButton = new Button { TargetGraphic = closeImage };
        closeButton.OnClick.AddListener(player.Close);
        var close = At("Close", new Vector2(0f, 1f), new Vector2(70, -70), new Vector2(96, 96), closeImage, closeButton, UISounds.ReceiverFor("Close"));
        close.Children.Add(At("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52), Picture(host, "Art/UI/Icons/Icon_Close")));

        var fill = Stretch("Fill", Flat(Palette.Sun, raycast: false));
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        player.progressFill = fill.RectTransform;
        var bar = At("Progress", new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(750, 16), Flat(new Color(0, 0, 0, 0.35f), raycast: false));
        bar.Children.Add(fill);

        var root = Canvas("RewardClip", SortOrder, stage, pill, close, bar);
        root.AddComponent(player);
        return root;
    }

    private static void AddShot(RewardClipPlayer player, GameObject stage, (GameObject Shot, Action<float> Animate) shot)
    {
        shot.Shot.SetActive(false);
        stage.Children.Add(shot.Shot);
        player.shots.Add(shot);
    }

    /// <summary>One shot: the sky colour, the area's picture panning across the screen, and its actors.</summary>
    private static (GameObject, Action<float>) Shot(GameHost host, string name, string area, Color sky,
        params (GameObject Actor, Action<float> Animate)[] actors)
    {
        var shot = Stretch("Shot_" + name, Flat(sky, raycast: false));
        // The area picture (550×330) is shown at the screen's height and panned from its right part to its left.
        var picture = At("Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2223, 1334), Picture(host, "Art/Areas/" + area));
        shot.Children.Add(picture);
        foreach (var (actor, _) in actors) shot.Children.Add(actor);
        var rt = picture.RectTransform;
        return (shot, t =>
        {
            rt.AnchoredPosition = new Vector2(600 - 1200 * t, 0);
            foreach (var (_, animate) in actors) animate(t);
        });
    }

    /// <summary>An actor whose place (canvas units from the centre), scale and tilt follow <paramref name="path"/>.</summary>
    private static (GameObject, Action<float>) Actor(GameHost host, string name, string picture, Vector2 size,
        Func<float, (Vector2 Position, float Scale, float Degrees)> path)
    {
        var go = At(name, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Picture(host, picture));
        var rt = go.RectTransform;
        return (go, t =>
        {
            var (p, s, deg) = path(t);
            rt.AnchoredPosition = p;
            rt.LocalScale = new Vector3(s, s, 1f);
            rt.LocalEulerAngles = new Vector3(0, 0, deg);
        });
    }

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);

    private static float Bob(float t, float waves) => 18f * MathF.Sin(t * waves * 2f * MathF.PI);

    /// <summary>A throw's arc from x0 to x1, from y0 up to the top y1 at the middle.</summary>
    private static Vector2 Arc(float t, float x0, float x1, float y0, float y1) =>
        new(x0 + (x1 - x0) * t, y0 + (y1 - y0) * 4f * t * (1f - t));
}
