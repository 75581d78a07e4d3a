/*
 * Refreshes a countdown label about once a second, in a coroutine begun by Start, from a time mark
 * kept in the preferences. Once the mark has passed, Tick saves a new one a day ahead, so the text
 * jumps back up.
 */
using System.Collections;
using System.Globalization;
using Game.core;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Game.progression;

/// <summary>A countdown that never runs out: it always shows between one and two days, kept across runs.</summary>
public sealed class FakeTimer : Behaviour
{
    public const long SECONDS_IN_DAY = 86400;

    public Text? timerText;

    protected override void Start() => StartCoroutine(Tick());

    public long NowTimeInSeconds() => Engine.Clock().SecondCount();

    IEnumerator Tick()
    {
        var prefs = Engine.Services.Get<PlayerPrefs>();
        while (true)
        {
            long now = NowTimeInSeconds();
            long mark = prefs.GetLong(SaveKeys.fakeTimerTimeMark, 0L);
            // A store without a mark reads 0, so the first tick sets one here too.
            if (now - mark >= 1)
            {
                mark = now + SECONDS_IN_DAY;
                prefs.SetLong(SaveKeys.fakeTimerTimeMark, mark);
            }
            // The added day keeps the text above zero: a fresh mark gives 172800 seconds (2 days),
            // and 86400 (1 day) remain when now equals the mark.
            if (timerText is not null) timerText.text = Format(mark - now + SECONDS_IN_DAY);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>"1 day 5 hours 03:07" for 1 day, 5 hours, 3 minutes and 7 seconds.</summary>
    public static string Format(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        var c = CultureInfo.InvariantCulture;
        return span.Days.ToString(c) + " day " + span.Hours.ToString(c) + " hours "
            + span.Minutes.ToString("00", c) + ":" + span.Seconds.ToString("00", c);
    }
}
