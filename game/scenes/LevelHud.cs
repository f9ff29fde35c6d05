using Platform.Core;
using Platform.Kit;
using Platform.UI;
using WreckingHour.Level;
using static WreckingHour.Scenes.MenuUi;

namespace WreckingHour.Scenes;

/// <summary>
/// The level's live display beyond what its manager writes: health, weapon and ammunition, the score
/// bar, the end panels' score lines and stars; frees the pointer on every panel and locks it in play;
/// Escape pauses and resumes.
/// </summary>
public sealed class LevelHud : Component
{
    public GameManager city;
    public GameManagerModrenMode modern;
    public Image healthBar, progressBar;
    public Text healthText, weaponName, ammoText, grenadeText, completeScore, failScore;
    public Image timerPlate;
    public GameObject weaponPill;
    /// <summary>Gone once the level is decided: a pause over the end sequence would only get in its way.</summary>
    public GameObject pauseButton;
    public List<Image> stars = new();
    /// <summary>Panels that need the pointer while shown.</summary>
    public List<GameObject> Panels = new();
    public GameObject pausePanel, uiCanvas;

    GameObject[] _modernCards;
    PlayerVitals _vitals;
    PlayerWeapons _weapons;
    int _shownAmmo = int.MaxValue, _shownReserve, _shownGrenades = -1;

    int Score => city != null ? city.score : modern != null ? modern.score : 0;
    int Target => city != null ? city.DinoToKill : modern != null ? modern.DinoToKill : 0;
    float Timer => city != null ? city.timer : modern != null ? modern.timer : 0f;
    bool Decided => city != null ? city.CallOnce || city.isLevelFailed : modern != null && (modern.CallOnce || modern.isLevelFailed);

    protected override void Update()
    {
        _vitals ??= FindObjectOfType<PlayerVitals>();
        _weapons ??= FindObjectOfType<PlayerWeapons>();

        if (_vitals != null)
        {
            float max = _vitals.maxHealth > 0 ? _vitals.maxHealth : 100f;
            float f = Math.Clamp(_vitals.health / max, 0f, 1f);
            if (healthBar != null)
            {
                healthBar.FillAmount = f;
                healthBar.Color = f > 0.5f ? Green : f > 0.25f ? Amber : Red;
            }
            if (healthText != null) healthText.Content = ((int)MathF.Ceiling(MathF.Max(0, _vitals.health))).ToString();
        }
        var w = _weapons?.currentWeapon;
        weaponPill?.SetActive(w != null);
        pauseButton?.SetActive(!Decided);
        if (weaponName != null) weaponName.Content = w != null ? w.displayName.ToUpperInvariant() : "";
        if (ammoText != null)
        {
            // Made only when a number changes: the HUD runs every frame.
            int a = w == null ? int.MinValue : w.reloading ? -1 : w.UsesAmmo ? w.ammo : -2, r = w?.reserveAmmo ?? 0;
            if (a != _shownAmmo || r != _shownReserve)
            {
                _shownAmmo = a; _shownReserve = r;
                // Melee needs no ammunition, so there is no number to show.
                ammoText.Content = a == int.MinValue || a == -2 ? "" : a == -1 ? "RELOADING" : $"{a} / {r}";
                ammoText.Color = a == -1 ? Amber : Paper;
                ammoText.FontSize = a == -1 ? 28 : 44;
            }
        }
        int g = _weapons?.grenades ?? 0;
        if (grenadeText != null && g != _shownGrenades)
        {
            _shownGrenades = g;
            grenadeText.Content = $"GRENADES  \u00d7{g}";
            grenadeText.Color = g > 0 ? Paper.WithAlpha(0.8f) : Red;
        }

        int target = Target, score = Score;
        float done = target > 0 ? Math.Clamp(score / (float)target, 0f, 1f) : 0f;
        if (progressBar != null) progressBar.FillAmount = done;
        // The last ten seconds go red, so a player looking at the rubble still notices the clock.
        if (timerPlate != null) timerPlate.Color = Timer <= 10f && !Decided ? Red.WithAlpha(0.9f) : PanelColor;

        if (completeScore != null) completeScore.Content = $"SCORE {score:N0}  /  TARGET {target:N0}";
        if (failScore != null) failScore.Content = $"SCORE {score:N0}  /  TARGET {target:N0}";
        // One star for the target, more for doing better than it.
        for (int i = 0; i < stars.Count; i++)
            stars[i].Sprite = Sprites.Get(score >= target * (1f + 0.25f * i) ? "star" : "star_empty");

        bool panelOpen = Panels.Any(p => p != null && p.ActiveInHierarchy) || OtherCardOpen();
        // The kit's input map owns the pointer (it also frees it on focus loss and under ads); we only say
        // whether one of our cards or panels wants it.
        InputMap.menuOpen = panelOpen;

        if (Actions.Down(Actions.Pause))
        {
            if (pausePanel != null && pausePanel.ActiveSelf) Call("Resume");
            else if (!panelOpen && uiCanvas != null && uiCanvas.ActiveSelf && !Decided) Call("Puse");
        }
    }

    /// <summary>Start cards and instruction panels are looked up by their manager, as they come and go per level.</summary>
    bool OtherCardOpen()
    {
        if (city != null)
            return (city.startCard != null && city.startCard.ActiveInHierarchy) ||
                   city.instractionPanels.Any(p => p != null && p.ActiveInHierarchy);
        if (modern != null)
        {
            _modernCards ??= modern.InstructionPanels;
            return _modernCards.Any(p => p != null && p.ActiveInHierarchy);
        }
        return false;
    }

    void Call(string method)
    {
        if (method == "Puse") { city?.Puse(); modern?.Puse(); }
        else { city?.Resume(); modern?.Resume(); }
    }
}

/// <summary>The pause menu's sound switch: flips the saved "Sound" the level's sound step follows.</summary>
public sealed class LevelSoundToggle : Component
{
    public Image icon;
    public Text caption;

    protected override void OnEnable() => Show();

    public void SoundsFtn()
    {
        Prefs.SetInt(GameKeys.Sound, Prefs.GetInt(GameKeys.Sound) != 0 ? 0 : 1);
        Show();
    }

    void Show()
    {
        bool on = Prefs.GetInt(GameKeys.Sound) != 0;
        if (icon != null) icon.Sprite = Sprites.Get(on ? "sound_on" : "sound_off");
        if (caption != null) caption.Content = on ? "SOUND ON" : "SOUND OFF";
    }
}
