namespace Schoolyard.Game;

/// <summary>
/// Puts the race's own music on when the scene starts (with music on); the gameplay and menu scenes put theirs
/// back when they start.
/// </summary>
public sealed class ForestMusic : Component
{
    public AudioClip Music = null!;

    public override void OnStart() => SoundManager.PlayMusicIfMusicOn(Music);
}
