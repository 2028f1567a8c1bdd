namespace Zefrin.Game.Play;

/// <summary>
/// The father's clip cues (the line is in the water, a bite, the catch was lost) as a play scene's state machine
/// takes them. The clip runs on its own clock: a cue that arrives after the throw moved on must not pull the state back
/// into the fishing, where nothing would lead out of it again, so each cue is honoured only in the states it belongs to.
/// </summary>
/// <typeparam name="TState">The scene's own states.</typeparam>
internal sealed class FatherCues<TState> where TState : struct, Enum
{
    private static readonly EqualityComparer<TState> Same = EqualityComparer<TState>.Default;
    private readonly Func<TState> state;
    private readonly Action<TState> change;
    private readonly TState casting, fishing, bitten, lost;
    private readonly TState[] losableIn;

    /// <param name="state">The scene's current state.</param>
    /// <param name="change">Enters a state.</param>
    /// <param name="casting">The cast is on its way; the line in the water leads to <paramref name="fishing"/>.</param>
    /// <param name="fishing">The line waits for a bite, which leads to <paramref name="bitten"/>.</param>
    /// <param name="bitten">The fish is on the line.</param>
    /// <param name="lost">The catch was lost.</param>
    /// <param name="losableIn">The states in which the catch can still be lost.</param>
    public FatherCues(Func<TState> state, Action<TState> change, TState casting, TState fishing, TState bitten, TState lost, params TState[] losableIn)
    {
        this.state = state;
        this.change = change;
        this.casting = casting;
        this.fishing = fishing;
        this.bitten = bitten;
        this.lost = lost;
        this.losableIn = losableIn;
    }

    /// <summary>The line is in the water: the fishing begins, if the cast is still on its way.</summary>
    public void OnFishing()
    {
        if (Same.Equals(state(), casting)) change(fishing);
    }

    /// <summary>A bite: the gauge comes, if the line is still waiting for one.</summary>
    public void OnFishingSuccess()
    {
        if (Same.Equals(state(), fishing)) change(bitten);
    }

    /// <summary>The catch was lost: honoured only while it can still be.</summary>
    public void OnJumpFailed()
    {
        var now = state();
        foreach (var s in losableIn)
        {
            if (!Same.Equals(now, s)) continue;
            change(lost);
            return;
        }
    }
}
