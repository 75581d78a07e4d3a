namespace Platform.UI;

public sealed partial class UiSystem
{
    StringTable? translation;

    /// <summary>
    /// The table texts are shown through, or null to show them as written (the source language). Changing it
    /// relays every text on its next layout, so a language switch shows at once.
    /// </summary>
    public StringTable? Translation
    {
        get => translation;
        set
        {
            if (ReferenceEquals(translation, value)) return;
            translation = value;
            TranslationVersion++;
        }
    }

    /// <summary>Counts changes of <see cref="Translation"/>; texts compare it to know their shown text is stale.</summary>
    public int TranslationVersion { get; private set; }
}
