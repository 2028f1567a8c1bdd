using System.Numerics;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class ConstTests
{
    [Theory]
    [InlineData(BounceType.Normal, 4.5f, 3f)]
    [InlineData(BounceType.Low, 7f, 1.5f)]
    [InlineData(BounceType.High, 2.5f, 7f)]
    [InlineData(BounceType.SP_PalmTree, 20f, 0f)]
    [InlineData(BounceType.SP_Sheep, 4.5f, 3f)]
    [InlineData(BounceType.SP_Vortex, 1f, 25f)]
    [InlineData(BounceType.SP_Nessie1, 3f, 8f)]
    [InlineData(BounceType.SP_Nessie2, 20f, 3f)]
    [InlineData((BounceType)42, 4.5f, 3f)]
    public void Bounce_powers(BounceType type, float x, float y) => Assert.Equal(new Vector2(x, y), type.ToVector());

    [Fact]
    public void Sheet_lists_are_in_loading_order()
    {
        Assert.Equal(new[] { "AreaData", "LandmarkData", "ObstacleGroupData", "ObstacleData", "CoinData", "MissionData" },
            Const.BaseSheetNameList.Select(s => s.name));
        Assert.All(Const.BaseSheetNameList, s => Assert.Equal(s.name, s.className));
        Assert.Equal(new[] { "UILangJapanData", "UILangEnglishData", "UILangChineseTraditionaldData", "UILangChineseSimplifiedData" },
            Const.LanguageSheetNameList.Select(s => s.name));
        Assert.All(Const.LanguageSheetNameList, s => Assert.Equal("LanguageData", s.className));
        Assert.Equal("DFPBuDingW12-GB", Const.LanguageFontArray[3]);
    }

    [Fact]
    public void Share_text_fills_only_its_two_placeholders()
    {
        string text = Const.ShareText("I flew {0}m! {2} {x");
        string nl = Environment.NewLine;
        Assert.Equal($"I flew {Const.ShareURLiOS}m! {{2}} {{x{nl}Android: {Const.ShareURLAndroid}{nl}#zefrin", text);
        Assert.Equal($"{nl}Android: {Const.ShareURLAndroid}{nl}#zefrin", Const.ShareText(null));
    }

    [Fact]
    public void Desktop_links_are_web_addresses()
    {
        Assert.StartsWith("https://", Const.ReviewURL);
        Assert.Equal(Const.ReviewURL, Const.VersionUpURL);
        Assert.EndsWith("/store/apps/details?id=" + Const.Links.PackageId, Const.ShareURLAndroid);
        Assert.EndsWith(Const.iOSAppID, Const.ShareURLiOS);
        var phone = GameLinks.FromJson("""{"packageId":"jp.example.fish","reviewUrl":"market://details?id=jp.example.fish"}""");
        Assert.Equal("market://details?id=jp.example.fish", phone.EffectiveReviewUrl);
        Assert.Equal(phone.MarketUrl, phone.EffectiveReviewUrl);
        Assert.Equal(GameLinks.Default, GameLinks.FromJson("{not json"));
    }

    [Fact]
    public void Links_come_from_the_settings_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zefrin-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Equal(GameLinks.Default, GameLinks.FromSettingsFile(dir));
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{"cipherKey":"x","links":{"mailAddress":"help@example.org","iOSAppId":"42"}}""");
            var links = GameLinks.FromSettingsFile(dir);
            Assert.Equal("help@example.org", links.MailAddress);
            Assert.EndsWith("id42", links.ShareUrlIOS);
            Assert.Equal(GameLinks.Default.TwitterUrl, links.TwitterUrl);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Mail_body_lists_the_device_and_progress()
    {
        var info = new MailDeviceInfo("PC", "Linux 6", "1.2.3", "English", 638000000000000000, "1.2.0", 42, 3, 7);
        string body = Const.MailBody("uuid-1", "obj-2", info);
        Assert.StartsWith("\r\n\r\n\r\n---------Device Info---------\r\nDevice       : PC\r\n", body);
        Assert.Contains("Data         : 638000000000000000/1.2.0/42/3/7\r\n", body);
        Assert.Contains("Inquiry ID   : uuid-1 / obj-2\r\n", body);
        Assert.EndsWith("--------------------------\r\n", body);
    }
}
