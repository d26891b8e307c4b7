/*
 * Animates the demo's HUD from the game clock and answers its buttons. DemoScene adds it to the
 * HUD root, then fills in the widget properties, so the code allows for each being null. OnUpdate
 * drives the health bar and the ammunition count, OnButtonClick works the options panel, sharing
 * and adverts, and the panel's controls call SetSky and ShowBanner directly. The adverts it
 * creates are kept in fields so that OnDestroyed can release them.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Native;

namespace Ironyard.Desktop.Demo;

/// <summary>
/// The demo's HUD and its button handler: health drifting up and down, a magazine that empties and
/// reloads, and an options panel (rain, render scale, sky, name, share, test adverts) that exercises
/// every widget the desktop draws.
/// </summary>
public sealed class DemoHud : Behaviour, IButtonHandler
{
    /// <summary>
    /// DemoScene gives its buttons these same constants as names, and OnButtonClick matches on
    /// them.
    /// </summary>
    public const string OptionsButton = "DemoOptions";
    public const string CloseButton = "DemoClose";
    public const string ShareButton = "DemoShare";
    public const string AdvertButton = "DemoAdvert";

    private const int Magazine = 30;
    /// <summary>
    /// One prepared string for each count from 0 to 30, so a shot picks a text by index instead of
    /// formatting one.
    /// </summary>
    private static readonly string[] AmmoTexts = BuildAmmoTexts();

    private int _bullets = Magazine;
    private float _nextShot;
    private InterstitialAd? _advert;
    private BannerView? _banner;

    public UIProgressBar? HealthBar { get; set; }
    public UIText? HealthText { get; set; }
    public UIText? AmmoText { get; set; }
    public SceneObject? OptionsPanel { get; set; }
    public SceneObject? Rain { get; set; }
    public DemoOrbit? Orbit { get; set; }

    /// <summary>Sky looks by dropdown index: dusk, noon, night.</summary>
    public void SetSky(int index)
    {
        // Noon and night change only the colours and the sun. Ground colour, fog distances and
        // ambient strength stay as ApplyDusk set them.
        var env = Runtime.Render().Environment;
        var sun = Runtime.Render().Sun;
        switch (index)
        {
            case 1:
                env.SkyTop = new Color(0.24f, 0.46f, 0.8f);
                env.SkyHorizon = new Color(0.72f, 0.82f, 0.92f);
                env.FogColor = new Color(0.7f, 0.78f, 0.86f);
                env.AmbientColor = new Color(0.5f, 0.54f, 0.6f);
                if (sun is not null) { sun.Color = new Color(1f, 0.97f, 0.9f); sun.Intensity = 1.2f; sun.SceneObject.Rotation = MathUtil.Euler(-62f, 30f, 0f); }
                break;
            case 2:
                env.SkyTop = new Color(0.02f, 0.03f, 0.07f);
                env.SkyHorizon = new Color(0.09f, 0.1f, 0.15f);
                env.FogColor = new Color(0.08f, 0.09f, 0.13f);
                env.AmbientColor = new Color(0.16f, 0.18f, 0.26f);
                if (sun is not null) { sun.Color = new Color(0.45f, 0.55f, 0.8f); sun.Intensity = 0.25f; sun.SceneObject.Rotation = MathUtil.Euler(-40f, 140f, 0f); }
                break;
            default:
                DemoScene.ApplyDusk(env);
                // These sun values repeat those in DemoScene.Build, so change both together or
                // choosing Dusk will not bring back the opening look.
                if (sun is not null) { sun.Color = new Color(1f, 0.82f, 0.62f); sun.Intensity = 1.05f; sun.SceneObject.Rotation = MathUtil.Euler(-24f, 35f, 0f); }
                break;
        }
    }

    public void OnButtonClick(string name)
    {
        switch (name)
        {
            case OptionsButton:
                OptionsPanel?.SetActive(!OptionsPanel.ActiveSelf);
                break;
            case CloseButton:
                OptionsPanel?.SetActive(false);
                break;
            case ShareButton:
                ShareSheet.Share("Share the yard", "https://ironyard.example/yard?seed=7");
                break;
            case AdvertButton:
                ShowAdvert();
                break;
        }
    }

    public void ShowBanner(bool show)
    {
        if (show)
        {
            // Created on the first show and then kept; hiding before that does nothing. Each show
            // asks for an advert again.
            _banner ??= new BannerView("demo-banner", AdSize.Standard, AdPosition.Top);
            _banner.LoadAd(null);
            _banner.Show();
        }
        else
        {
            _banner?.Hide();
        }
    }

    protected override void OnUpdate()
    {
        var t = Clock.TimeF;
        if (HealthBar is not null)
        {
            // Swings between 40 and 96, inside the bar's 0 to 100, about once every 18 seconds.
            var health = 68f + 28f * MathF.Sin(t * 0.35f);
            HealthBar.Value = health;
            HealthText?.SetNumber((int)MathF.Round(health));
        }
        if (t >= _nextShot)
        {
            // The wait is chosen from the count before it changes: going from 1 to 0 waits 0.22 s,
            // and the refill from 0 to 30 waits 1.6 s before the next shot.
            _nextShot = t + (_bullets == 0 ? 1.6f : 0.22f);
            _bullets = _bullets == 0 ? Magazine : _bullets - 1;
            if (AmmoText is not null)
                AmmoText.Text = AmmoTexts[_bullets];
        }
    }

    protected override void OnDestroyed()
    {
        _advert?.Destroy();
        _banner?.Destroy();
    }

    private void ShowAdvert()
    {
        // One interstitial at a time: the last one is released before its field is overwritten.
        _advert?.Destroy();
        _advert = new InterstitialAd("demo-interstitial");
        // The handler captures this local rather than the field, so it shows the advert that
        // loaded even if _advert has been replaced. It is attached before LoadAd so that a quick
        // load is not missed.
        var ad = _advert;
        ad.Loaded += (_, _) => ad.Show();
        ad.LoadAd(null);
    }

    private static string[] BuildAmmoTexts()
    {
        // One more than the magazine, because the empty count 0 has a text too.
        var texts = new string[Magazine + 1];
        for (var i = 0; i <= Magazine; i++)
            texts[i] = $"<b>{i}</b><size=70%><color=#9AA3AE> / 90</color></size>";
        return texts;
    }
}
