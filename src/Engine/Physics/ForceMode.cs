namespace Schoolyard.Engine;

/// <summary>How a push given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over one physics step.</summary>
    Force,
    /// <summary>Metres per second squared whatever the mass, over one physics step.</summary>
    Acceleration,
    /// <summary>A kick in newton-seconds, at once.</summary>
    Impulse,
    /// <summary>A change of velocity in metres per second whatever the mass, at once.</summary>
    VelocityChange,
}
