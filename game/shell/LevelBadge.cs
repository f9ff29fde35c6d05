using Platform.Core;
using Platform.UI;

namespace WreckingHour.Shell;

/// <summary>
/// A level badge: shows its number while unlocked and a padlock while locked, following the button's
/// interactable flag (which only the menu's unlock step changes).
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
        if (number != null && number.ActiveSelf != open) number.SetActive(open);
        if (padlock != null && padlock.ActiveSelf == open) padlock.SetActive(!open);
    }
}
