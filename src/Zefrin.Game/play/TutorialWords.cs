namespace Zefrin.Game.Play;

/// <summary>Text ids of the tutorial's lessons and of its fall dialog (their words are in the four word lists).</summary>
public static class TutorialWords
{
    public const int GaugeLessonId = 4101;
    public const int BounceLessonId = 4102;
    public const int TapNowId = 4103;
    public const int TapToDiveId = 4104;
    public const int FallMessageId = 4105;
    public const int FallOkId = 4106;
    public const int FallLessonId = 4107;
}
