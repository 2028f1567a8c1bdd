using System.Numerics;
using System.Text.Json;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>
/// Where the main scene's pieces are on the screen at one moment, in window pixels (origin bottom-left): the
/// pictures of the boat, the father and the daughter, the interface's panels that must leave them free, every shown
/// text with its box and the room its lines need, and the open dialogs' panels. The layout tour writes one per
/// moment; the window-shape checks read them.
/// </summary>
public sealed class LayoutSurvey
{
    /// <summary>The pictures that make up the family on the boat.</summary>
    public static readonly string[] Family = { "Boat", "Father", "Daughter" };

    /// <summary>The interface's pieces that must never cover the family: the bars, the first-visit hint, the tap guide, the gauge.</summary>
    public static readonly string[] Panels = { "Header", "Footer", "TutorialArrow", "Hand", "Label", "AngleGauge" };

    /// <summary>A piece of the picture: its name and rectangle (min x, min y, max x, max y).</summary>
    public readonly record struct Piece(string Name, Vector4 Rect);

    /// <summary>
    /// A shown text: its words, its object's name, its box on the screen, the box and the laid-out block in canvas
    /// units, its font size and its font's line height (the block is its lines' boxes, each a line height tall).
    /// </summary>
    public readonly record struct Label(string Text, string Name, Vector4 Rect, Vector2 Box, Vector2 Block, float FontSize, float LineHeight, int Lines);

    public required string Moment { get; init; }
    /// <summary>When it was taken: seconds of real time since the start.</summary>
    public required double Seconds { get; init; }
    public required Vector2 Window { get; init; }
    public required IReadOnlyList<Piece> FamilyPieces { get; init; }
    public required IReadOnlyList<Piece> PanelPieces { get; init; }
    public required IReadOnlyList<Label> Labels { get; init; }
    public required IReadOnlyList<Piece> Dialogs { get; init; }

    /// <summary>Measures the running scene now (at the end of a frame, after its layout and drawing).</summary>
    public static LayoutSurvey Take(GameHost host, string moment)
    {
        var camera = host.FindFirst<CameraPivot>()?.targetCamera ?? host.FindFirst<Camera>();
        var family = new List<Piece>();
        if (camera != null)
        {
            var sprites = host.FindAll<SpriteRenderer>();
            foreach (var who in Family)
            {
                var sprite = sprites
                    .Where(s => s.Sprite != null && s.GameObject.ActiveInHierarchy && (s.GameObject.Name == who || s.Transform.Parent?.GameObject.Name == who))
                    .OrderByDescending(s => s.Bounds.Size.X * s.Bounds.Size.Y).FirstOrDefault();
                if (sprite == null) continue;
                var (centre, size) = sprite.Bounds;
                var lo = camera.WorldToScreenPoint(new Vector3(centre - size * 0.5f, 0f));
                var hi = camera.WorldToScreenPoint(new Vector3(centre + size * 0.5f, 0f));
                family.Add(new Piece(who, new Vector4(lo.X, lo.Y, hi.X, hi.Y)));
            }
        }
        var panels = new List<Piece>();
        foreach (var rect in host.FindAll<RectTransform>())
        {
            if (!rect.GameObject.ActiveInHierarchy || Array.IndexOf(Panels, rect.GameObject.Name) < 0) continue;
            // a panel faded out (or not yet faded in) covers nothing
            var graphic = rect.GameObject.GetComponent<Graphic>();
            if (graphic != null && graphic.Color.a <= 0.05f) continue;
            panels.Add(new Piece(rect.GameObject.Name, ScreenRect(rect)));
        }
        var labels = new List<Label>();
        foreach (var text in host.FindAll<Text>())
        {
            if (!text.GameObject.ActiveInHierarchy || text.PlainText.Trim().Length == 0) continue;
            labels.Add(new Label(text.PlainText, text.GameObject.Name, ScreenRect(text.RectTransform), text.RectTransform.Size,
                text.Layout.BlockSize, text.ResolvedFontSize, text.Layout.LineHeight, text.Layout.LineCount));
        }
        var dialogs = new List<Piece>();
        foreach (var dialog in host.FindAll<DialogAnimator>())
        {
            if (!dialog.GameObject.ActiveInHierarchy) continue;
            // the panel with what sits on its edges (the ribbon above it); deeper pieces stay inside their parents
            var extent = ScreenRect(dialog.GameObject.RectTransform);
            for (int i = 0; i < dialog.Transform.ChildCount; i++)
                if (dialog.Transform.GetChild(i) is RectTransform r && r.GameObject.ActiveInHierarchy)
                {
                    var c = ScreenRect(r);
                    extent = new Vector4(Math.Min(extent.X, c.X), Math.Min(extent.Y, c.Y), Math.Max(extent.Z, c.Z), Math.Max(extent.W, c.W));
                }
            var root = dialog.Transform;
            while (root.Parent != null) root = root.Parent;
            dialogs.Add(new Piece(root.GameObject.Name, extent));
        }
        return new LayoutSurvey { Moment = moment, Seconds = host.Time.UnscaledTime, Window = host.ScreenSize, FamilyPieces = family, PanelPieces = panels, Labels = labels, Dialogs = dialogs };
    }

    /// <summary>A UI element's rectangle in window pixels: its canvas rectangle times the root canvas's scale.</summary>
    public static Vector4 ScreenRect(RectTransform rect)
    {
        var b = rect.WorldBounds;
        Canvas? canvas = null;
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        return b * (canvas?.ScaleFactor ?? 1f);
    }

    /// <summary>Writes the survey as one JSON object, naming the <paramref name="picture"/> file taken at the same moment.</summary>
    public void Write(Utf8JsonWriter json, string picture)
    {
        json.WriteStartObject();
        json.WriteString("moment", Moment);
        json.WriteString("picture", picture);
        json.WriteNumber("seconds", Math.Round(Seconds, 2));
        Pair(json, "window", Window);
        Pieces(json, "family", FamilyPieces);
        Pieces(json, "panels", PanelPieces);
        json.WriteStartArray("texts");
        foreach (var l in Labels)
        {
            json.WriteStartObject();
            json.WriteString("text", l.Text);
            json.WriteString("name", l.Name);
            Rect(json, "rect", l.Rect);
            Pair(json, "box", l.Box);
            Pair(json, "block", l.Block);
            json.WriteNumber("fontSize", l.FontSize);
            json.WriteNumber("lineHeight", Round(l.LineHeight));
            json.WriteNumber("lines", l.Lines);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        Pieces(json, "dialogs", Dialogs);
        json.WriteEndObject();
    }

    private static void Pieces(Utf8JsonWriter json, string name, IEnumerable<Piece> pieces)
    {
        json.WriteStartArray(name);
        foreach (var p in pieces)
        {
            json.WriteStartObject();
            json.WriteString("name", p.Name);
            Rect(json, "rect", p.Rect);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void Rect(Utf8JsonWriter json, string name, Vector4 r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Round(r.X)); json.WriteNumberValue(Round(r.Y)); json.WriteNumberValue(Round(r.Z)); json.WriteNumberValue(Round(r.W));
        json.WriteEndArray();
    }

    private static void Pair(Utf8JsonWriter json, string name, Vector2 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Round(v.X)); json.WriteNumberValue(Round(v.Y));
        json.WriteEndArray();
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 2) : 0;
}
