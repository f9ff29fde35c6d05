using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Shell;

/// <summary>
/// A level badge: always shows its number (a player looks for "level 12" whether or not it is open yet),
/// and a padlock in its corner while locked, following the button's interactable flag (which only the
/// menu's unlock step changes).
/// </summary>
public sealed class LevelBadge : Component
{
    public Button button;
    public GameObject number;
    public GameObject padlock;

    protected override void Start() => Follow();
    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (button == null) return;
        bool open = button.Interactable;
        if (number != null && !number.ActiveSelf) number.SetActive(true);
        if (padlock != null && padlock.ActiveSelf == open) padlock.SetActive(!open);
    }
}
