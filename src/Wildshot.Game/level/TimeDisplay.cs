using System.Globalization;

namespace Wildshot.Game;

/// <summary>Minutes and seconds as the level shows them: two digits at least, joined by a colon (02:05).</summary>
public static class TimeDisplay
{
    public static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>Whole seconds (truncated toward zero) split into minutes and seconds.</summary>
    public static string FromSeconds(float seconds)
    {
        int whole = (int)seconds;
        return Format(whole / 60, whole % 60);
    }
}
