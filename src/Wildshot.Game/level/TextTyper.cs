using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Types a fixed message onto the text of its own object, a letter at a time with a sound per
/// letter, anew each time the object is activated. The pause per letter is scaled time.
/// </summary>
public sealed class TextTyper : Component
{
    public float LetterPause = 0.2f;
    public string Message = "";
    private string message = "";
    private Label? textComp;

    protected override void OnEnable()
    {
        textComp = GetComponent<Label>();
        message = Message ?? "";
        if (textComp is not null)
            textComp.Content = "";
        StartSequence(TypeText());
    }

    private IEnumerator TypeText()
    {
        foreach (char letter in message)
        {
            if (textComp is not null)
                textComp.Content += letter;
            if (GetComponent<AudioSource>() is { } sound)
            {
                sound.Stop();
                sound.Play();
            }
            yield return null;
            yield return Wait.Seconds(LetterPause);
        }
        InvokeStop();
    }

    public void InvokeStop() => GetComponent<AudioSource>()?.Stop();
}
