namespace Schoolyard.Engine;

/// <summary>
/// Runs the real loop with no window: a fixed step, scripted input, an in-memory store unless one is given.
/// Tests read as steps: load, step, assert, step until a condition holds.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(RuntimeServices services, float fixedDelta = 1f / 60f)
    {
        FixedDelta = fixedDelta;
        Runtime = new Runtime(services);
        Input = services.InputSource as ScriptedInput;
    }

    public Runtime Runtime { get; }
    public ScriptedInput? Input { get; }
    public float FixedDelta { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(FixedDelta);
    }

    /// <summary>Steps frames until this much real (unscaled) time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Runtime.Time.UnscaledTime + seconds - 1e-9;
        while (Runtime.Time.UnscaledTime < end) Runtime.Step(FixedDelta);
    }

    /// <summary>Steps until the condition holds; false if it did not within the given real seconds.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var end = Runtime.Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.UnscaledTime >= end) return false;
            Runtime.Step(FixedDelta);
        }
        return true;
    }
}
