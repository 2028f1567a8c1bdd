using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// Links as a build would configure them in content/settings.json, on the reserved ".test" domain (the headless
/// platform opens nothing; a real opener would find nothing there either).
/// </summary>
internal static class TestLinks
{
    public const string Json = """
        {
          "packageId": "test.zefrin.fishing",
          "iOSAppId": "123456",
          "reviewUrl": "https://store.zefrin.test/review",
          "lineUrl": "https://chat.zefrin.test/zefrin",
          "facebookUrl": "https://social.zefrin.test/zefrin",
          "twitterUrl": "https://posts.zefrin.test/zefrin",
          "mailAddress": "support@zefrin.test",
          "shareComposerUrl": "https://posts.zefrin.test/compose?text={0}"
        }
        """;

    public static GameLinks Configured { get; } = GameLinks.FromJson(Json);
}
