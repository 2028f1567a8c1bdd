using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Data;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// When the stored progress exists but can be neither read nor kept aside, the main scene tells the player (the
/// save-failed dialog with its own message) and the run writes nothing, however much is played.
/// </summary>
public class UnreadableProgressTests
{
    [Fact]
    public void The_main_scene_says_the_progress_cannot_be_read_and_saves_nothing()
    {
        var preferences = new MemoryPreferences { Unreadable = true };
        using var run = new MainSceneRun(levels: null, preferences: preferences);
        run.Until(() => run.Host.FindFirst<SaveFailedDialogScreen>() != null, "the notice", 5);
        Assert.Equal(SaveFailedDialogScreen.UnreadableMessageId, LocalCacheManager.Load(SaveFailedDialogScreen.RequestKey, SaveFailedDialogRequest.None).MessageId);
        Assert.NotNull(run.Runtime.GameData.SavingRefused);

        run.Runtime.GameData.SaveGameData();
        Assert.False(File.Exists(run.MainDataPath));
        Assert.False(preferences.HasKey("Main_Data?tag=GameData"));
        Assert.True(run.Runtime.GameData.LastSaveFailed);
    }
}
