using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>Pieces the dialogs share: a title ribbon, labels in the services' words and font, word buttons, the video offer's button, sliders and switches.</summary>
internal static class DialogWidgets
{
    /// <summary>An empty label in the font of <paramref name="services"/> (the dialog fills it), shrinking to fit when the text is long.</summary>
    public static Text Label(GameServices services, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false)
    {
        return new Text
        {
            Value = " ", Font = services.Font, FontSize = size, Color = color, Alignment = align, RaycastTarget = false, Wrap = wrap,
            BestFit = true, MinSize = Math.Max(10f, size * 0.5f), MaxSize = size,
        };
    }

    /// <summary>A label showing the word <paramref name="id"/> of <paramref name="services"/>, shrinking to fit its box.</summary>
    public static Text WordLabel(GameServices services, int id, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var text = Label(services, size, color, align, wrap);
        text.Value = services.Words.Word(id);
        return text;
    }

    /// <summary>The caption of a video button: what the player does for the bonus (word 2012).</summary>
    public static Text VideoCaption(GameServices services) => WordLabel(services, Play.PlayWords.ResultVideoId, 28, Palette.Navy);

    /// <summary>
    /// A video offer's button, 270×130 with its centre at <paramref name="position"/> from the panel's bottom middle:
    /// at the left the video icon with the <paramref name="rate"/> under it, beside them two rows, the caption (what the
    /// player does) and the <paramref name="amount"/> the video brings. Everything stays on the button's face, above its
    /// darker lower edge. The caption's row is as tall as its words need, so it reads at about the amount's size instead
    /// of shrinking to fit.
    /// </summary>
    public static (GameObject Root, Button Button) VideoButton(GameServices services, Vector2 position, Text amount, Text rate, Action onClick)
    {
        var host = services.Host;
        var image = Picture(host, "Art/UI/Button_Secondary", sliced: true, raycast: true);
        var button = new Button { TargetGraphic = image };
        button.OnClick.AddListener(onClick);
        var root = At("Video", new Vector2(0.5f, 0f), position, new Vector2(270, 130), image, button, ButtonEventReceiver.Press());
        root.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(40, 16), new Vector2(44, 44), Picture(host, "Art/UI/Icons/Icon_Video")));
        // the rate keeps its colour; a dark edge makes it readable on the button's teal
        rate.OutlineColor = Palette.Navy;
        rate.OutlineWidth = 2f;
        root.Children.Add(At("Rate", new Vector2(0f, 0.5f), new Vector2(40, -24), new Vector2(60, 38), rate));
        root.Children.Add(At("Caption", new Vector2(0.5f, 0.5f), new Vector2(33, 21), new Vector2(192, 38), VideoCaption(services)));
        root.Children.Add(At("Amount", new Vector2(0.5f, 0.5f), new Vector2(33, -21), new Vector2(192, 44), amount));
        return (root, button);
    }

    /// <summary>The title ribbon across the top edge of a dialog panel.</summary>
    public static GameObject Ribbon(GameServices services, string picture, int titleId)
    {
        var ribbon = At("Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(600, 130), Picture(services.Host, picture, sliced: true));
        // a dark outline keeps white words readable on the yellow ribbon; the box leaves a margin inside the band
        var title = WordLabel(services, titleId, 50, Color.White);
        title.OutlineColor = Palette.Navy; title.OutlineWidth = 3f;
        ribbon.Children.Add(At("Title", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(420, 80), title));
        return ribbon;
    }

    /// <summary>A picture button with a word on it; the button is returned with its object.</summary>
    public static (GameObject Object, Button Button) WordButton(GameServices services, string name, string picture, int wordId, Vector2 anchor,
        Vector2 position, Vector2 size, Action onClick, float fontSize = 38)
    {
        var image = Picture(services.Host, picture, sliced: true, raycast: true);
        var button = new Button { TargetGraphic = image };
        button.OnClick.AddListener(onClick);
        var go = At(name, anchor, position, size, image, button, Framework.UISounds.ReceiverFor(name));
        go.Children.Add(At("Label", new Vector2(0.5f, 0.5f), new Vector2(0, 4), size - new Vector2(40, 30), WordLabel(services, wordId, fontSize, Palette.Navy)));
        return (go, button);
    }

    /// <summary>Volume sliders run over 0..this (the sound manager's volumes are fractions of it).</summary>
    public const float SliderMax = 100f;

    /// <summary>A volume slider over 0..<see cref="SliderMax"/> in <paramref name="row"/>: track, fill and knob.</summary>
    public static Slider VolumeSlider(GameHost host, GameObject row, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var slider = new Slider { MinValue = 0f, MaxValue = SliderMax };
        var track = At("Slider", anchor, position, size, Picture(host, "Art/UI/Slider_Track", sliced: true, raycast: true), slider,
            new Framework.SliderEventReceiver { onClickPlaySEFilename = Framework.UISounds.Slider });
        slider.TargetGraphic = track.GetComponent<Image>();
        var fillArea = Stretch("FillArea");
        var fill = Stretch("Fill", Picture(host, "Art/UI/Slider_Fill", sliced: true));
        fillArea.Children.Add(fill);
        var handleArea = Stretch("HandleArea");
        var knob = At("Knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56, 56), Picture(host, "Art/UI/Slider_Knob", raycast: true));
        handleArea.Children.Add(knob);
        track.Children.Add(fillArea);
        track.Children.Add(handleArea);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knob.RectTransform;
        row.Children.Add(track);
        return slider;
    }

    /// <summary>An on/off switch at the right end of <paramref name="row"/>: the "off" picture with the "on" picture shown while on.</summary>
    public static Toggle Switch(GameHost host, GameObject row, string name, float rightInset)
    {
        var back = Picture(host, "Art/UI/Toggle_Off", raycast: true);
        var on = Picture(host, "Art/UI/Toggle_On");
        var toggle = new Toggle { TargetGraphic = back, Graphic = on };
        var go = At(name, new Vector2(1f, 0.5f), new Vector2(-rightInset, 0), new Vector2(112, 64), back, toggle,
            new Framework.ToggleEventReceiver { onClickPlaySEFilename = Framework.UISounds.Toggle });
        go.Children.Add(Stretch("On", on));
        row.Children.Add(go);
        return toggle;
    }
}
