using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>One text id and the labels that show it.</summary>
public sealed class TextLocalizeData
{
    public int localizeTextId;
    public Text[] textArray = Array.Empty<Text>();
    public Text[] TextArray => textArray;
}

/// <summary>A group of text ids of a scene.</summary>
public sealed class TextFontLocalizeData
{
    public TextLocalizeData[] textLocalizeDataArray = Array.Empty<TextLocalizeData>();
}

/// <summary>Fills labels with their words (the host's <see cref="GameServices.Words"/>) once, when the scene content wakes.</summary>
public sealed class TextLocalizer : Component
{
    public TextFontLocalizeData[] localizeDataArray = Array.Empty<TextFontLocalizeData>();

    protected override void Awake()
    {
        var words = this.Services().Words;
        foreach (var group in localizeDataArray)
        foreach (var data in group.textLocalizeDataArray)
        {
            var word = words.Word(data.localizeTextId);
            foreach (var label in data.textArray) label.Value = word;
        }
    }
}

/// <summary>A picture and its versions for English, Simplified and Traditional Chinese (the one placed is the Japanese).</summary>
public sealed class ImageLocalizeData
{
    public Image? image;
    public Sprite?[] localizeSpriteArray = Array.Empty<Sprite?>();
}

/// <summary>Swaps pictures for the language in force once, when the scene content wakes; Japanese keeps the scene's.</summary>
public sealed class ImageLocalizer : Component
{
    public ImageLocalizeData[] localizeDataArray = Array.Empty<ImageLocalizeData>();

    protected override void Awake()
    {
        if (this.Services().Language is not { } lang) return;
        var type = lang.GetDeviceLanguageDataType();
        if (type == LanguageDataType.Japan) return;
        int index = (int)type - 1;
        foreach (var data in localizeDataArray)
        {
            if (data.image == null || index >= data.localizeSpriteArray.Length) continue;
            data.image.Sprite = data.localizeSpriteArray[index];
        }
    }
}

/// <summary>Sets the label on its object to the language's font when it first runs (after the scene woke); Japanese keeps the scene's font.</summary>
public sealed class FontChanger : Component
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } label) FontChanging.Apply(label);
    }
}

/// <summary>A label that takes the language's font itself when it first runs.</summary>
public class TextWithFontChanger : Text
{
    protected override void Start() => FontChanging.Apply(this);
}

/// <summary>What <see cref="FontChanger"/> and <see cref="TextWithFontChanger"/> do: the face of the host's words, except in Japanese.</summary>
internal static class FontChanging
{
    public static void Apply(Text label)
    {
        var services = label.Services();
        if (services.Language is { Language: not LanguageDataType.Japan }) label.Font = services.Font;
    }
}
