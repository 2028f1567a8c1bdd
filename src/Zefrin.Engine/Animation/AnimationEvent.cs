namespace Zefrin.Engine.Animation;

/// <summary>A call a clip makes at a time: a function name and one argument of each kind.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }

    public override string ToString() => FunctionName;
}
