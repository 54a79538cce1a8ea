namespace Schoolyard.Game;

/// <summary>For trying a level out: U speeds the game up four times more, I puts it back to normal speed.</summary>
public sealed class TimeScalePractice : Component
{
    public override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.U))
        {
            GameTime.TimeScale = 4f * GameTime.TimeScale;
            return;
        }
        if (Input.GetKeyDown(Key.I)) GameTime.TimeScale = 1f;
    }
}
