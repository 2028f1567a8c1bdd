namespace Zefrin.Game.Play;

/// <summary>The tutorial's throws, in the order they are played; <see cref="End"/> leads on to the main scene.</summary>
public enum TutorialType
{
    Tutorial1 = 0,
    Tutorial2 = 1,
    End = 2,
}

/// <summary>The states of one tutorial throw.</summary>
public enum TutorialGameState
{
    None = 0,
    Waiting = 1,
    BeginFishing = 2,
    Fishing = 3,
    JumpStandby = 4,
    JumpFailed = 5,
    Jumping = 6,
    WaitingFall = 7,
    FreeJumping = 8,
    Result = 9,
}
