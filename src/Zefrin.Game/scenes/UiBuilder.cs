using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>Small helpers that keep every scene builder short: canvases, panels, pictures, words and buttons.</summary>
internal static class UiBuilder
{
    /// <summary>A root canvas that always holds the whole 750×1334 layout; a wider or taller window adds room at the sides or above and below.</summary>
    public static GameObject Canvas(string name, int sortOrder, params GameObject[] children)
    {
        var go = new GameObject(name, ui: true) { Components = { new Canvas { SortOrder = sortOrder }, new CanvasScaler { ScreenMatchMode = ScreenMatchMode.Expand } } };
        foreach (var c in children) go.Children.Add(c);
        return go;
    }

    /// <summary>
    /// A panel over the window's safe area holding <paramref name="children"/>: what is anchored to the window's edges
    /// keeps clear of the part an overlay covers (the whole window unless the inset setting says otherwise).
    /// </summary>
    public static GameObject SafePanel(string name, params GameObject[] children) => Stretch(name, new SafeArea()).With(children);

    /// <summary>Puts <paramref name="children"/> under <paramref name="go"/>, in order (later ones drawn over earlier ones).</summary>
    public static GameObject With(this GameObject go, params GameObject[] children)
    {
        foreach (var c in children) go.Children.Add(c);
        return go;
    }

    /// <summary>Switches <paramref name="go"/> off until its owner shows it.</summary>
    public static GameObject Hidden(this GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Stretch(string name, params Component[] components)
    {
        var go = new GameObject(name, ui: true);
        go.RectTransform.Stretch();
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> (fractions of the parent), placed and sized in canvas units.</summary>
    public static GameObject At(string name, Vector2 anchor, Vector2 position, Vector2 size, params Component[] components)
    {
        var go = new GameObject(name, ui: true);
        var rt = go.RectTransform;
        rt.Anchor = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    public static Sprite? Sprite(GameHost host, string path) =>
        host.Resources.Exists(path, "svg") ? host.Resources.LoadSprite(path) : null;

    public static Image Picture(GameHost host, string path, bool sliced = false, bool raycast = false) => new()
    {
        Sprite = Sprite(host, path),
        Type = sliced ? ImageType.Sliced : ImageType.Simple,
        RaycastTarget = raycast,
    };

    /// <summary>A flat colour (a picture-less image), e.g. a dimming backdrop that also catches taps.</summary>
    public static Image Flat(Color color, bool raycast) => new() { Color = color, RaycastTarget = raycast };

    /// <summary>A label showing the word <paramref name="id"/> of <paramref name="services"/>, in their font.</summary>
    public static Text Word(GameServices services, int id, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        return new Text
        {
            Value = services.Words.Word(id),
            Font = services.Font,
            FontSize = size,
            Color = color,
            Alignment = alignment,
            RaycastTarget = false,
        };
    }

    /// <summary>A button with a picture and a word on it, calling <paramref name="onClick"/>.</summary>
    public static GameObject Button(GameServices services, string name, string picture, int wordId, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick)
    {
        var image = Picture(services.Host, picture, sliced: true, raycast: true);
        var button = new Button { TargetGraphic = image };
        button.OnClick.AddListener(onClick);
        var go = At(name, anchor, position, size, image, button, Framework.UISounds.ReceiverFor(name));
        go.Children.Add(Stretch("Label", Word(services, wordId, 40, Palette.Navy)));
        return go;
    }
}
