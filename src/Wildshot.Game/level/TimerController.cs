using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The level's countdown: counts scaled time down while switched on and shows it as minutes and
/// seconds, red from ten seconds down. The level controller loads the time and watches it run out.
/// </summary>
public sealed class TimerController : Component
{
    /// <summary>Seconds left at which the display turns red.</summary>
    public const float WarningSeconds = 10f;

    public Label? TimerText;
    public SceneObject? TimerObject;
    public bool IsRunning;
    public float TimeLeft = 10f;
    private int minutes;
    private int seconds;
    // The text last shown and its whole seconds: the text is only rebuilt when the second changes.
    private string? shownText;
    private int shownWhole;

    public static TimerController? Instance;

    protected override void OnEnable() => Instance = this;

    protected override void OnFrame()
    {
        if (!IsRunning)
        {
            TimerObject?.SetActive(false);
            return;
        }
        TimerObject?.SetActive(true);
        // Once past zero the display goes; the level controller has ended the level by then.
        if (TimeLeft < 0)
        {
            TimerObject?.SetActive(false);
            return;
        }
        TimeLeft -= Time.DeltaTime;
        int whole = (int)TimeLeft;
        minutes = whole / 60;
        seconds = whole % 60;
        if (TimerText is null)
            return;
        if (TimeLeft <= WarningSeconds)
            TimerText.Color = Color.Red;
        if (whole != shownWhole || !ReferenceEquals(TimerText.Content, shownText))
        {
            shownText = TimeDisplay.Format(minutes, seconds);
            shownWhole = whole;
            TimerText.Content = shownText;
        }
    }
}
