using Game.vehicle;
using Platform.Core;
using Platform.UI;

namespace Game.garage;

/// <summary>The livery editor's button picture: starts on a random logo and shows the next one every fourth physics step.</summary>
public sealed class Vinyls_Button : Behaviour
{
    public Vinyls? vinyl_manager;
    public Image? image;
    public int index;
    public float timer;

    protected override void Start()
    {
        vinyl_manager ??= FindObjectOfType<Vinyls>() ?? Engine.Resources.Load<GameObject>(Car.VinylCatalogResource)?.GetComponent<Vinyls>();
        image ??= GetComponent<Image>();
        var logos = vinyl_manager?.logos;
        if (logos is null || logos.Length == 0) return;
        index = Random.Range(0, logos.Length);
        Show();
    }

    protected override void FixedUpdate()
    {
        var logos = vinyl_manager?.logos;
        if (logos is null || logos.Length == 0) return;
        // the step that reaches the threshold only adds; the next one turns the page
        if (timer >= 0.05f)
        {
            timer = 0f;
            index = (index + 1) % logos.Length;
            Show();
        }
        else timer += 0.02f;
    }

    void Show()
    {
        if (image is not null && vinyl_manager is { logos.Length: > 0 } v) image.sprite = v.logos[index];
    }
}
