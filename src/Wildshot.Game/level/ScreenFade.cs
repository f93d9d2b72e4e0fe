using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Flashes a full-screen image: fades it in to 80 % opacity, straight out again, then hides it.</summary>
public sealed class ScreenFade : Component
{
    /// <summary>Highest opacity of a flash; it is also the seconds each half of the flash lasts.</summary>
    public const float PeakAlpha = 0.8f;

    public void FadeInOut(Image fadeImage)
    {
        if (fadeImage is null)
            return;
        StartSequence(wait(fadeImage));
    }

    private IEnumerator wait(Image fadeImage)
    {
        fadeImage.Object.SetActive(true);
        Color colour = fadeImage.Color.WithAlpha(0);
        float i = 0;
        fadeImage.Color = colour;
        yield return null;

        while (true)
        {
            i += Time.DeltaTime;
            if (i <= PeakAlpha)
            {
                fadeImage.Color = colour.WithAlpha(i);
                yield return null;
                continue;
            }
            i = PeakAlpha;
            fadeImage.Color = colour.WithAlpha(PeakAlpha);
            yield return null;
            break;
        }

        while (true)
        {
            i -= Time.DeltaTime;
            if (i > 0)
            {
                fadeImage.Color = colour.WithAlpha(i);
                yield return null;
                continue;
            }
            fadeImage.Color = colour.WithAlpha(0);
            fadeImage.Object.SetActive(false);
            yield break;
        }
    }
}
