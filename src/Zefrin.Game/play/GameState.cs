namespace Zefrin.Game.Play;

/// <summary>The states of one throw in the main scene, from the boat to the result.</summary>
public enum GameState
{
    None = 0,
    Tutorial = 1,
    Waiting = 2,
    Dialog = 3,
    BeginFishing = 4,
    BeginFastFishing = 5,
    Fishing = 6,
    JumpStandby = 7,
    JumpFailed = 8,
    Jumping = 9,
    Result = 10,
}
