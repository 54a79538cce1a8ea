/*
 * Carries the data LevelHandler looks up by zero-based index to start a level.
 */
namespace Schoolyard.Game;

/// <summary>One story level's record in the level table.</summary>
public sealed class LevelInfo
{
    public string Name = "";
    public Anim StartAnim = new();
    public Anim EndAnim = new();
    public bool Inside;
    public string LevelDescription = "";
    public SceneObject? LevelParent;
    /// <summary>
    /// When null, ShowSet leaves the player unmoved.
    /// </summary>
    public Transform? PlayerPOS;
    public float Time;
    /// <summary>
    /// When null or childless, StartLevel sets no navigation target.
    /// </summary>
    public Transform? CheckPointsParent;
    public int Reward;
}
