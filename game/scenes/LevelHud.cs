using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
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
    /// <summary>The score plate at the top centre.</summary>
    public Image scorePlate;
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
    // The lines below change a few times a level; made afresh only then, not every frame.
    string _weaponLine, _scoreLine;
    LevelSteps.WholeText _health;
    int _scoreShown = int.MinValue, _targetShown = int.MinValue;
    string _weaponShown;
    static Sprite _star, _starEmpty;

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
            int hp = (int)MathF.Ceiling(MathF.Max(0, _vitals.health));
            if (healthText != null) healthText.Content = _health.Of(hp);
        }
        var w = _weapons?.currentWeapon;
        weaponPill?.SetActive(w != null);
        pauseButton?.SetActive(!Decided);
        if (weaponName != null)
        {
            if (w == null) weaponName.Content = "";
            else
            {
                if (!ReferenceEquals(w.displayName, _weaponShown) || _weaponLine == null) { _weaponShown = w.displayName; _weaponLine = w.displayName.ToUpperInvariant(); }
                weaponName.Content = _weaponLine;
            }
        }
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

        if (score != _scoreShown || target != _targetShown || _scoreLine == null)
        {
            _scoreShown = score; _targetShown = target;
            _scoreLine = $"SCORE {score:N0}  /  TARGET {target:N0}";
        }
        if (completeScore != null) completeScore.Content = _scoreLine;
        if (failScore != null) failScore.Content = _scoreLine;
        // One star for the target, more for doing better than it.
        _star ??= Sprites.Get("star");
        _starEmpty ??= Sprites.Get("star_empty");
        for (int i = 0; i < stars.Count; i++)
            stars[i].Sprite = score >= target * (1f + 0.25f * i) ? _star : _starEmpty;

        bool panelOpen = AnyShown(Panels) || OtherCardOpen();
        if (Actions.Down(Actions.Pause))
        {
            if (pausePanel != null && pausePanel.ActiveSelf) Call("Resume");
            else if (!panelOpen && uiCanvas != null && uiCanvas.ActiveSelf && !Decided) Call("Puse");
            // Said as it is after the key, not before: a stale "open" would hold the pointer back for a
            // frame after un-pausing and lose the player's first move.
            panelOpen = AnyShown(Panels) || OtherCardOpen();
        }
        // The kit's input map owns the pointer (it also frees it on focus loss and under ads); we only say
        // whether one of our cards or panels wants it.
        InputMap.menuOpen = panelOpen;
    }

    /// <summary>
    /// Moves a label drawn over the world (window pixels) down below the score and countdown plates when
    /// it would print across them: a companion close in front puts its head, and so its label, up there.
    /// </summary>
    public Rect KeepClearOfTopPlates(Rect label)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            label = Below(scorePlate, label);
            label = Below(timerPlate, label);
        }
        return label;
    }

    static Rect Below(Image plate, Rect label)
    {
        if (plate == null || !plate.GameObject.ActiveInHierarchy || plate.Rect == null) return label;
        var c = plate.Rect.Computed;
        float s = UiLayout.Scale;
        float x0 = c.X * s, x1 = (c.X + c.W) * s, y0 = c.Y * s, y1 = (c.Y + c.H) * s;
        bool overlaps = label.X < x1 && label.X + label.W > x0 && label.Y < y1 && label.Y + label.H > y0;
        return overlaps ? label with { Y = y1 + 6f } : label;
    }

    static bool AnyShown(IReadOnlyList<GameObject> panels)
    {
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] != null && panels[i].ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Start cards and instruction panels are looked up by their manager, as they come and go per level.</summary>
    bool OtherCardOpen()
    {
        if (city != null)
            return (city.startCard != null && city.startCard.ActiveInHierarchy) ||
                   AnyShown(city.instractionPanels);
        if (modern != null)
        {
            _modernCards ??= modern.InstructionPanels;
            return AnyShown(_modernCards);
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
