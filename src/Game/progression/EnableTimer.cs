using Platform.Core;

namespace Game.progression;

/// <summary>Each time it is enabled, hides an object and shows it again after a delay (a close button that appears late).</summary>
public sealed class EnableTimer : Behaviour
{
    public int enableTimeInSeconds;
    public GameObject? objectToEnable;

    CancellationTokenSource? cancel;

    protected override void OnEnable()
    {
        objectToEnable?.SetActive(false);
        cancel?.Cancel();
        cancel = new CancellationTokenSource();
        ShowLater(cancel.Token);
    }

    protected override void OnDestroy() => cancel?.Cancel();

    async void ShowLater(CancellationToken token)
    {
        var main = Engine.MainThread;
        try
        {
            await Engine.Clock().Delay(TimeSpan.FromMilliseconds(enableTimeInSeconds * 1000L), token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await main.Switch();
        if (IsDestroyed || token.IsCancellationRequested) return;
        objectToEnable?.SetActive(true);
    }
}
