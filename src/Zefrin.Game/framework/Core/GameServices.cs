using System.Runtime.CompilerServices;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>What the game's entry (or a test) hands in when it builds a host's <see cref="GameServices"/>; null keeps the game's own.</summary>
public sealed record GameServicesOptions
{
    /// <summary>The data layer; the host's (made on first use) when null.</summary>
    public DataRuntime? Data { get; init; }

    /// <summary>What plays the sounds; the persistent <see cref="SoundManager"/> when null.</summary>
    public ISound? Sound { get; init; }

    /// <summary>The visible texts; the persistent <see cref="LanguageManager"/> when null.</summary>
    public IWords? Words { get; init; }

    /// <summary>The device's pulses and the setting; the platform's vibration behind the settings file when null.</summary>
    public IVibration? Vibration { get; init; }
}

/// <summary>The point counter of the scene in play: the main scene's or the tutorial's while one runs.</summary>
public interface IScenePoints
{
    /// <summary>Adds <paramref name="points"/> to the counter (the play flow stores the total).</summary>
    void AddPoint(int points);
}

/// <summary>
/// The app-wide services of one running game, one record per host: the data layer (storage, progress, tables,
/// analytics log, settings file), sound, words, vibration, the dialogs, the app-wide managers of the persistent
/// object and the point counter of the scene in play. The game's entry builds it and hands it to every scene builder; a component
/// reaches it through its own host (<see cref="Of"/>), and the scene singletons' <c>X.Instance</c> read from it.
/// Tests build the same record with fakes.
/// </summary>
public sealed class GameServices
{
    private static readonly ConditionalWeakTable<GameHost, GameServices> PerHost = new();

    private readonly ISound? sound;
    private readonly IWords? words;
    private readonly IVibration vibration;
    private DataRuntime? data;

    public GameServices(GameHost host, GameServicesOptions? options = null)
    {
        Host = host;
        options ??= new GameServicesOptions();
        data = options.Data;
        sound = options.Sound;
        words = options.Words;
        vibration = options.Vibration ?? new DeviceVibration(host.Platform, () => DataOrNull?.Storage);
    }

    public GameHost Host { get; }

    /// <summary>The data layer: storage, progress record, tables, analytics log, the settings file and inquiries.</summary>
    public DataRuntime Data => data ??= DataRuntime.For(Host);

    private DataRuntime? DataOrNull
    {
        get
        {
            if (data != null) return data;
            try { return Data; }
            catch (DataSetupException) { return null; }
        }
    }

    /// <summary>What plays the sounds: the handed-in sound, else the persistent sound manager, else silence.</summary>
    public ISound Sound => sound ?? (ISound?)Mixer ?? SilentSound.Instance;

    /// <summary>The visible texts: the handed-in words, else the persistent language manager, else a space for every id.</summary>
    public IWords Words => words ?? (IWords?)Language ?? NoWords.Instance;

    /// <summary>The face the visible texts are drawn in: the language in force's; null (the renderer's default) without the language manager.</summary>
    public string? Font => Language?.Font;

    public IVibration Vibration => vibration;

    /// <summary>The persistent sound manager: volumes, switches, the pause of the music; null in a scene run without it.</summary>
    public SoundManager? Mixer => Manager<SoundManager>();

    /// <summary>The persistent language manager: the language in force, its font and time words; null in a scene run without it.</summary>
    public LanguageManager? Language => Manager<LanguageManager>();

    /// <summary>The persistent back key's stack; null in a scene run without it.</summary>
    public BackButtonManager? BackKey => Manager<BackButtonManager>();

    /// <summary>The dialogs: the one-at-a-time queue, the places handed to loading dialogs, the dialogs open or on their way.</summary>
    public DialogQueue Dialogs { get; } = new();

    /// <summary>The point counter of the scene in play (set by the counter while it lives); null outside play.</summary>
    public IScenePoints? Points { get; set; }

    /// <summary>The play flow's short calls on these services.</summary>
    public PlayServices Play => new(this);

    /// <summary>
    /// The live manager of type <typeparamref name="T"/> on this host: the remembered one, else the first active one in
    /// any loaded scene (remembered from then on); null when there is none.
    /// </summary>
    public T? Manager<T>() where T : SceneSingleton<T>
    {
        if (Host.GetSingleton(typeof(T)) is T remembered) return remembered;
        var first = Host.FindFirst<T>();
        if (first != null) Host.SetSingleton(typeof(T), first);
        return first;
    }

    /// <summary>The record of <paramref name="host"/>: the one its entry installed, else one with the game's own services (made on first use).</summary>
    public static GameServices Of(GameHost host) => PerHost.GetValue(host, static h => new GameServices(h));

    /// <summary>Gives the host of <paramref name="services"/> that record (the entry at start, or a test with its fakes).</summary>
    public static GameServices Install(GameServices services)
    {
        PerHost.AddOrUpdate(services.Host, services);
        return services;
    }

    /// <summary>
    /// The record of the host whose frame runs on this thread, for the static doors the game's design gives no object
    /// (<c>X.Instance</c> and the static dialog openers); null outside a frame or off the main thread.
    /// </summary>
    internal static GameServices? Running => RunningHost.Current is { } host ? Of(host) : null;
}

/// <summary>A component's way to its host's <see cref="GameServices"/>.</summary>
public static class ComponentServices
{
    /// <summary>The record of the host <paramref name="component"/> lives on; it must be in a scene.</summary>
    public static GameServices Services(this Engine.Objects.Component component) =>
        GameServices.Of(component.Host ?? throw new InvalidOperationException($"{component.GetType().Name} is not in a scene, so it has no services."));

    /// <summary>The play flow's short calls on the services of <paramref name="component"/>'s host.</summary>
    public static PlayServices Play(this Engine.Objects.Component component) => component.Services().Play;

    /// <summary>The live manager of type <typeparamref name="T"/> on <paramref name="component"/>'s host; null off a host or without one.</summary>
    public static T? Manager<T>(this Engine.Objects.Component component) where T : SceneSingleton<T> =>
        component.Host is { } host ? GameServices.Of(host).Manager<T>() : null;

    /// <summary>The persistent sound manager of <paramref name="component"/>'s host; null off a host or without one.</summary>
    public static SoundManager? Mixer(this Engine.Objects.Component component) =>
        component.Host is { } host ? GameServices.Of(host).Mixer : null;

    /// <summary>The persistent language manager of <paramref name="component"/>'s host; null off a host or without one.</summary>
    public static LanguageManager? Language(this Engine.Objects.Component component) =>
        component.Host is { } host ? GameServices.Of(host).Language : null;

    /// <summary>The back key's stack of <paramref name="component"/>'s host; null off a host or without one.</summary>
    public static BackButtonManager? BackKey(this Engine.Objects.Component component) =>
        component.Host is { } host ? GameServices.Of(host).BackKey : null;
}
