using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The settings dialog's scene: a blue ribbon title and a close button; three sound rows (icon, name, volume slider,
/// on/off switch) and the vibration switch; the four languages as check boxes with the button that applies the
/// choice; the replay of the opening and the inquiry mail; the social pages (the messaging app in Japanese, the
/// other network in every other language).
/// </summary>
public static class SettingsDialogScene
{
    /// <summary>The sliders run over 0..this value; the stored volume is the slider's fraction of it.</summary>
    public const float SliderMax = DialogWidgets.SliderMax;

    /// <summary>Word ids of the dialog (see content/Data/README.md).</summary>
    public const int TitleId = 9201, MusicId = 9202, EffectsId = 9203, VoicesId = 9204, VibrationId = 9205, GhostId = 9221;
    public const int LanguageId = 9206, ApplyLanguageId = 9207, OpeningId = 9208, ContactId = 9209;
    public const int TwitterId = 9210, FacebookId = 9211, LineId = 9212;

    /// <summary>The volume sliders run from 0 to this.</summary>

    private const float RowWidth = 620f;

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.SettingsDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new SettingsDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "SettingsDialog", new Vector2(690, 1180));
        manager.dialogAnimator = animator;
        var eventSystem = new EventSystem();
        root.AddComponent(eventSystem);
        manager.eventSystem = eventSystem;

        var ribbon = At("Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 4), new Vector2(540, 124), Picture(host, "Art/UI/Result/Ribbon_Blue", sliced: true));
        ribbon.Children.Add(Stretch("Title", Label(services, TitleId, 50, Color.White, TextAnchor.MiddleCenter)));
        panel.Children.Add(ribbon);
        panel.Children.Add(IconButton(services, "Close", "Art/UI/Icons/Icon_Close", null, new Vector2(1f, 1f), new Vector2(-30, -30),
            new Vector2(88, 88), manager.OnHide));

        // sound and vibration, on one inset box
        var box = At("SoundBox", new Vector2(0.5f, 1f), new Vector2(0, -375), new Vector2(RowWidth + 30, 500), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        panel.Children.Add(box);
        (manager.sliderBGM, manager.switchBGM) = SoundRow(services, box, "Music", "Art/UI/Icons/Icon_Music", MusicId, -55);
        (manager.sliderSE, manager.switchSE) = SoundRow(services, box, "Effects", "Art/UI/Icons/Icon_Sound", EffectsId, -150);
        (manager.sliderVoice, manager.switchVoice) = SoundRow(services, box, "Voices", "Art/UI/Icons/Icon_Daughter", VoicesId, -245);
        var vibration = Row(services, box, "Vibration", "Art/UI/Icons/Icon_Vibration", VibrationId, -340);
        manager.vibrationToggle = DialogWidgets.Switch(host, vibration, "Switch", 58f);
        var ghost = Row(services, box, "Ghost", "Art/Characters/Fish/Zefrin_Fly", GhostId, -435, nameWidth: 300f);
        manager.ghostToggle = DialogWidgets.Switch(host, ghost, "Switch", 58f);

        // languages: a check box each, in language order, and the button that applies the choice
        var languages = At("Languages", new Vector2(0.5f, 1f), new Vector2(0, -770), new Vector2(RowWidth + 30, 250), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        panel.Children.Add(languages);
        var header = Row(services, languages, "Header", "Art/UI/Icons/Icon_Language", LanguageId, -45);
        var group = new ToggleGroup { AllowSwitchOff = false };
        languages.AddComponent(group);
        int count = (int)LanguageDataType.Count;
        manager.languageToggleArray = new Toggle?[count];
        for (int i = 0; i < count; i++)
        {
            string name = services.Words.Word(LanguageManager.LanguageStringIdArray[i]);
            var position = new Vector2(i % 2 == 0 ? -160 : 160, i < 2 ? 0 : -80);
            manager.languageToggleArray[i] = LanguageBox(services, languages, ((LanguageDataType)i).ToString(), name, position, group);
        }
        header.Children.Add(WordButton(services, "Apply", "Art/UI/Button_Primary", ApplyLanguageId, new Vector2(1f, 0.5f), new Vector2(-105, 0),
            new Vector2(200, 74), manager.OnSelectLanguage));

        // the opening again and the inquiry
        panel.Children.Add(IconButton(services, "Opening", "Art/UI/Icons/Icon_Story", OpeningId, new Vector2(0.5f, 1f), new Vector2(-160, -970),
            new Vector2(300, 104), manager.OnOpening, "Art/UI/Button_Secondary"));
        var contact = IconButton(services, "Contact", "Art/UI/Icons/Icon_Mail", ContactId, new Vector2(0.5f, 1f), new Vector2(160, -970),
            new Vector2(300, 104), manager.OnOpenMailer, "Art/UI/Button_Secondary");
        panel.Children.Add(contact);
        manager.mailButton = contact.GetComponent<Button>();

        // social pages: one of the two right-hand buttons shows, by the language in force
        var twitter = IconButton(services, "Twitter", "Art/UI/Icons/Icon_Chat", TwitterId, new Vector2(0.5f, 1f), new Vector2(-160, -1100),
            new Vector2(300, 96), manager.OnOpenTwitter, "Art/UI/Panel_Blue", Color.White);
        panel.Children.Add(twitter);
        manager.twitterButton = twitter.GetComponent<Button>();
        var facebook = IconButton(services, "Facebook", "Art/UI/Icons/Icon_Chat", FacebookId, new Vector2(0.5f, 1f), new Vector2(160, -1100),
            new Vector2(300, 96), manager.OnOpenFacebook, "Art/UI/Panel_Blue", Color.White);
        var line = IconButton(services, "Line", "Art/UI/Icons/Icon_Chat", LineId, new Vector2(0.5f, 1f), new Vector2(160, -1100),
            new Vector2(300, 96), manager.OnOpenLine, "Art/UI/Panel_Blue", Color.White);
        panel.Children.Add(facebook);
        panel.Children.Add(line);
        manager.facebookButton = facebook.GetComponent<Button>();
        manager.lineButton = line.GetComponent<Button>();

        // the player's records: a button in the top-left corner, the panel over the dialog's own
        var records = RecordsPanelScene.Build(services, panel);
        manager.recordsPanel = records;
        panel.Children.Add(IconButton(services, "Records", "Art/UI/Icons/Icon_Ranking", null, new Vector2(0f, 1f), new Vector2(50, -50),
            new Vector2(80, 80), records.Show));
        records.Transform.SetAsLastSibling();

        root.AddComponent(manager);
        scene.Add(root);
    }

    private static Text Label(GameServices services, int id, float size, Color color, TextAnchor alignment)
    {
        var text = Word(services, id, size, color, alignment);
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = size;
        text.MinSize = 18f;
        return text;
    }

    /// <summary>A row of the inset box: a round icon and the row's name; controls are added on its right.</summary>
    private static GameObject Row(GameServices services, GameObject parent, string name, string icon, int wordId, float y, float nameWidth = 190f)
    {
        var host = services.Host;
        var row = At(name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(RowWidth, 86));
        var disc = At("Icon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(68, 68), Picture(host, "Art/UI/Button_Round_Blue"));
        disc.Children.Add(At("Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(50, 50), Picture(host, icon)));
        row.Children.Add(disc);
        row.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(75 + nameWidth * 0.5f, 0), new Vector2(nameWidth, 70), Label(services, wordId, 32, Palette.Navy, TextAnchor.MiddleLeft)));
        parent.Children.Add(row);
        return row;
    }

    /// <summary>A sound row: icon, name, a volume slider over 0..<see cref="SliderMax"/>, and the channel's switch.</summary>
    private static (Slider, Toggle) SoundRow(GameServices services, GameObject parent, string name, string icon, int wordId, float y)
    {
        var host = services.Host;
        var row = Row(services, parent, name, icon, wordId, y);
        var slider = DialogWidgets.VolumeSlider(host, row, new Vector2(0f, 0.5f), new Vector2(385, 0), new Vector2(200, 36));
        return (slider, DialogWidgets.Switch(host, row, "Switch", 58f));
    }

    /// <summary>A language's check box with its name (written in its own script), in the languages' group.</summary>
    private static Toggle LanguageBox(GameServices services, GameObject parent, string name, string languageName, Vector2 position, ToggleGroup group)
    {
        var host = services.Host;
        var hit = Flat(new Color(1, 1, 1, 0), raycast: true);
        var tick = Picture(host, "Art/UI/Checkbox_On");
        var toggle = new Toggle { TargetGraphic = hit, Graphic = tick, Group = group };
        var cell = At(name, new Vector2(0.5f, 0.5f), position, new Vector2(300, 70), hit, toggle,
            new ToggleEventReceiver { onClickPlaySEFilename = UISounds.Toggle });
        var box = At("Box", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(56, 56), Picture(host, "Art/UI/Checkbox_Off"));
        box.Children.Add(Stretch("Tick", tick));
        cell.Children.Add(box);
        var text = new Text
        {
            Value = languageName, Font = services.Font, FontSize = 32, Color = Palette.Navy, Alignment = TextAnchor.MiddleLeft,
            RaycastTarget = false, Wrap = false, BestFit = true, MaxSize = 32, MinSize = 18,
        };
        cell.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(210, 60), text));
        parent.Children.Add(cell);
        return toggle;
    }

    /// <summary>A button with a picture and a word on it.</summary>
    private static GameObject WordButton(GameServices services, string name, string picture, int wordId, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick)
    {
        var go = Button(services, name, picture, wordId, anchor, position, size, onClick);
        var text = go.GetComponentInChildren<Text>()!;
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = 32;
        text.MinSize = 18;
        return go;
    }

    /// <summary>
    /// A button with an icon and, when <paramref name="wordId"/> is given, a word beside it; without a base picture
    /// the icon itself is the button (the close button's glyph carries its own disc).
    /// </summary>
    private static GameObject IconButton(GameServices services, string name, string icon, int? wordId, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick, string? basePicture = null, Color? textColor = null)
    {
        var host = services.Host;
        var image = basePicture == null ? Picture(host, icon, raycast: true) : Picture(host, basePicture, sliced: true, raycast: true);
        var button = new Button { TargetGraphic = image };
        button.OnClick.AddListener(onClick);
        var go = At(name, anchor, position, size, image, button, UISounds.ReceiverFor(name));
        if (basePicture != null) go.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(60, 60), Picture(host, icon)));
        if (wordId is { } id)
        {
            var label = At("Label", new Vector2(0f, 0.5f), new Vector2(90 + (size.X - 110) * 0.5f, 0), new Vector2(size.X - 110, size.Y - 20),
                Label(services, id, 32, textColor ?? Palette.Navy, TextAnchor.MiddleCenter));
            go.Children.Add(label);
        }
        return go;
    }
}
