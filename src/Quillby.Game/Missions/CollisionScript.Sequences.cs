using System.Collections;
using Quillby.Game.Progress;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

// The timed sequences of the flight: background pieces and the result counters.
public partial class CollisionScript
{
    /// <summary>After the first piece, a new random piece every minute plus the length of the last.</summary>
    private IEnumerator WaitForSoundChange()
    {
        // A piece that cannot be loaded ends the background music for this flight.
        while (Sound_1 != null)
        {
            if (firstTime == 0)
            {
                yield return WaitFor(Sound_1.Length);
                firstTime = 1;
                continue;
            }
            yield return WaitFor(SoundChangeSeconds);
            PlayBackgroundPiece();
            if (Sound_1 == null) yield break;
            yield return WaitFor(Sound_1.Length);
        }
    }

    // The music's waits repeat all flight long: one wait, set anew each time.
    private readonly WaitForSeconds _musicWait = new(0f);

    private WaitForSeconds WaitFor(float seconds)
    {
        _musicWait.Seconds = seconds;
        return _musicWait;
    }

    /// <summary>Counts the cash label up, then the distance label.</summary>
    private IEnumerator CashDisplayTimer()
    {
        yield return new WaitForSeconds(1.5f);
        StartCoroutine(nameof(CashStart), CashStart());
        IsdistanceStartcount = true;
    }

    private IEnumerator CashStart()
    {
        yield return null;
        if (CoinsCollected == null) yield break;
        int target = MainController.SetCashValue;
        if (tempCash < target)
        {
            tempCash += CashStep(target);
            StartCoroutine(nameof(CashStart), CashStart());
        }
        else
        {
            tempCash = target;
            StopCoroutine(nameof(CashStart));
        }
        // The label changes every frame of the count: written through its own buffer, no string each time.
        Span<char> digits = stackalloc char[16];
        tempCash.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        CoinsCollected.SetText(digits[..n]);
    }

    /// <summary>The cash label's step: 50 below 1000, 500 up to 4999, 1000 from 5000.</summary>
    public static int CashStep(int cash) => cash < 1000 ? 50 : cash < 5000 ? 500 : 1000;
}
