using System.Collections;
using System.Text;

namespace Schoolyard.Game;

/// <summary>Makes the text label on its object write itself out a character at a time, with a typing click each.</summary>
public sealed class Typer : Component
{
    /// <summary>Seconds of game time between two characters.</summary>
    public float characterTimeGap = 0.04f;

    /// <summary>Seconds of game time between the last character and <see cref="OnTypeComplete"/>.</summary>
    public float NextSentenceTime;

    public EventList OnTypeComplete = new();

    /// <summary>The routine that writes <paramref name="words"/>; the caller starts it on this component.</summary>
    public IEnumerator WriteText(string words)
    {
        var label = GetComponent<TextLabel>();
        var written = new StringBuilder();
        foreach (var ch in words)
        {
            written.Append(ch);
            if (label is not null) label.Text = written.ToString();
            if (SoundManager.Instance.IsAlive() && Prefs.GetInt(GameConstants.Sound, 1) == 1)
                SoundManager.Instance.PlayEffect(SoundManager.Instance.Type);
            yield return new WaitForSeconds(characterTimeGap);
        }
        yield return new WaitForSeconds(NextSentenceTime);
        OnTypeComplete.Invoke();
    }

    public void showObjective(string words) => StartRoutine(WriteText(words));
}
