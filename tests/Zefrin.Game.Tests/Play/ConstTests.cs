/*
 * Pins the fixed tables and text builders that other code relies on: bounce vectors, sheet lists,
 * share text, configured links and the support mail. Most checks call a function with a literal
 * input and compare the whole result, so a change to a table or a format has to be made here as
 * well. The link tests also need a headless host, because configured links belong to the current
 * host, and creating a new one starts again without any.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Platform;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class ConstTests
{
    /// <summary>
    /// The last row passes a value that the enum does not name, and it must give the same vector as
    /// Normal instead of throwing.
    /// </summary>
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

    /// <summary>
    /// The comparison is by position, so reordering a list fails even when its names are unchanged.
    /// </summary>
    [Fact]
    public void Sheet_lists_are_in_loading_order()
    {
        Assert.Equal(new[] { "AreaData", "LandmarkData", "ObstacleGroupData", "ObstacleData", "CoinData", "MissionData" },
            Const.BaseSheetNameList.Select(s => s.name));
        Assert.All(Const.BaseSheetNameList, s => Assert.Equal(s.name, s.className));
        Assert.Equal(new[] { "UILangJapanData", "UILangEnglishData", "UILangChineseTraditionaldData", "UILangChineseSimplifiedData" },
            Const.LanguageSheetNameList.Select(s => s.name));
        // The language sheets share a single class, so only the sheet name tells the languages
        // apart.
        Assert.All(Const.LanguageSheetNameList, s => Assert.Equal("LanguageData", s.className));
        // Index 3 is also the position of the simplified Chinese sheet in the list above, so the
        // two arrays have to keep the same order.
        Assert.Equal("DFPBuDingW12-GB", Const.LanguageFontArray[3]);
    }

    [Fact]
    public void Share_text_fills_only_its_two_placeholders_and_names_a_store_only_when_the_build_has_one()
    {
        string nl = Environment.NewLine;
        _ = new HeadlessHost();   // links are kept per host
        // Without links {0} is replaced by nothing, while {2} and the unclosed {x stay as they
        // are. string.Format would throw on such text, so it cannot do this replacement.
        Assert.Equal($"I flew m! {{2}} {{x{nl}#zefrin", ShareDialogManager.ShareText("I flew {0}m! {2} {x"));
        // Must come after the host is created, because the links are stored for that host.
        Const.UseLinks(TestLinks.Configured);
        string android = "https://play.google.com/store/apps/details?id=test.zefrin.fishing";
        Assert.Equal(android, ShareDialogManager.ShareURLAndroid);
        Assert.Equal("https://apps.apple.com/app/id123456", ShareDialogManager.ShareURLiOS);
        Assert.Equal($"I flew {ShareDialogManager.ShareURLiOS}m! {{2}} {{x{nl}Android: {android}{nl}#zefrin", ShareDialogManager.ShareText("I flew {0}m! {2} {x"));
        // A null text counts as empty, and the store line and the tag are still added.
        Assert.Equal($"{nl}Android: {android}{nl}#zefrin", ShareDialogManager.ShareText(null));
    }

    [Fact]
    public void The_shipped_build_has_no_links_and_configured_ones_count_only_when_valid()
    {
        var shipped = GameLinks.FromSettingsFile(new HeadlessHost().Resources.ContentRoot);
        Assert.Equal(GameLinks.None, shipped);
        Assert.Null(shipped.EffectiveReviewUrl);
        Assert.Null(shipped.ShareUrlAndroid);
        Assert.Null(shipped.SupportAddress);
        Assert.Null(shipped.Composer);

        var links = TestLinks.Configured;
        Assert.Equal("https://store.zefrin.test/review", links.EffectiveReviewUrl);
        Assert.Equal("https://posts.zefrin.test/zefrin", links.Twitter);
        Assert.Equal("support@zefrin.test", links.SupportAddress);
        Assert.NotNull(links.Composer);

        // Web links: https only (a phone's store link, http, a mail link or a script are no links on the desktop).
        var odd = GameLinks.FromJson("""
            {"packageId":"x; rm","iOSAppId":"12a","reviewUrl":"market://details?id=a.b","lineUrl":"http://chat.zefrin.test/z",
             "facebookUrl":"mailto:a@zefrin.test","twitterUrl":"javascript:alert(1)","shareComposerUrl":"http://posts.zefrin.test/?t={0}"}
            """);
        Assert.Null(odd.ShareUrlAndroid);
        Assert.Null(odd.ShareUrlIOS);
        // The review link is rejected for its scheme, and the package id is invalid too, so there
        // is no store page to fall back on.
        Assert.Null(odd.EffectiveReviewUrl);
        Assert.Null(odd.Line);
        Assert.Null(odd.Facebook);
        Assert.Null(odd.Twitter);
        Assert.Null(odd.Composer);
        // With a valid package id and no review link, the store page takes the place of the review
        // link.
        Assert.Equal("https://play.google.com/store/apps/details?id=a.b", GameLinks.FromJson("""{"packageId":"a.b"}""").EffectiveReviewUrl);
        // Text that is not valid JSON gives the same result as having no links, without an
        // exception.
        Assert.Equal(GameLinks.None, GameLinks.FromJson("{not json"));
    }

    /// <summary>
    /// Spaces around an address are accepted and trimmed. Anything that could add a second
    /// recipient or another header is refused, including an address that arrives already
    /// percent-encoded.
    /// </summary>
    [Theory]
    [InlineData("support@zefrin.test", true)]
    [InlineData(" help.desk+game@mail.zefrin.test ", true)]
    [InlineData("support@zefrin.test?cc=other@zefrin.test", false)]
    [InlineData("support@zefrin.test&bcc=other@zefrin.test", false)]
    [InlineData("a@zefrin.test,b@zefrin.test", false)]
    [InlineData("Support <support@zefrin.test>", false)]
    [InlineData("support@zefrin.test\nBcc: x@zefrin.test", false)]
    [InlineData("support%40zefrin.test", false)]
    [InlineData("support", false)]
    [InlineData("", false)]
    public void The_support_address_is_one_plain_address_and_the_mail_link_escapes_everything(string address, bool valid)
    {
        Assert.Equal(valid, GameLinks.IsMailAddress(address));
        string? url = GameLinks.MailUrl(address, "Hi & bye?", "line 1\r\nline 2 = x");
        if (!valid)
        {
            Assert.Null(url);
            return;
        }
        Assert.NotNull(url);
        // The plus sign becomes %2B, since some mail programs read a bare plus as a space. In the
        // subject "Hi & bye?" the ampersand becomes %26 and the question mark %3F.
        Assert.StartsWith("mailto:" + address.Trim().Replace("+", "%2B") + "?subject=Hi%20%26%20bye%3F&body=", url);
        // Exactly one question mark and one ampersand may remain, the two that separate the
        // fields. More would mean that part of the subject or body had leaked into the link's
        // structure.
        Assert.Single(url!.Split('?').Skip(1));
        Assert.Equal(1, url.Split('&').Length - 1);
        Assert.True(PlatformBase.IsAllowedUrl(url));
    }

    [Fact]
    public void Mail_body_lists_the_device_and_progress()
    {
        var info = new MailDeviceInfo("PC", "Linux 6", "1.2.3", "English", 638000000000000000, "1.2.0", 42, 3, 7);
        string body = Const.MailBody("uuid-1", "obj-2", info);
        Assert.StartsWith("\r\n\r\n\r\n---------Device Info---------\r\nDevice       : PC\r\n", body);
        // The last five arguments of the device info appear in their order, joined by slashes.
        // Only the lines named in this test are pinned; others may change without failing it.
        Assert.Contains("Data         : 638000000000000000/1.2.0/42/3/7\r\n", body);
        Assert.Contains("Inquiry ID   : uuid-1 / obj-2\r\n", body);
        Assert.EndsWith("--------------------------\r\n", body);
    }
}
