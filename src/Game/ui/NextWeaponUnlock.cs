using Foamstrike.Engine.Core;
using Foamstrike.Flow;

namespace Foamstrike.UI;

/// <summary>
/// On the victory panel: when the panel shows, the weapon button shows the next weapon to unlock
/// (unlocked if this win unlocked it, else locked with its level), or hides once all are unlocked.
/// It only shows; the button does nothing when pressed.
/// </summary>
public sealed class NextWeaponUnlock : Behaviour
{
    [Designer]
    private WeaponUnlockTable? _table;

    [Designer]
    private SwapWeaponButton? _button;

    protected override void OnActivate() => Refresh();

    /// <summary>The level the player goes on to: the stored one after a win, the next scene without a manager.</summary>
    public int ReachedLevel => LevelManager.Instance is LevelManager manager ? manager.CurrentLevel : Host.Scenes.ActiveSceneIndex + 1;

    public void Refresh()
    {
        if (_button is null)
        {
            return;
        }
        if (_table is null || !_table.TryGetNextUnlock(ReachedLevel, out WeaponUnlock next))
        {
            _button.SceneObject.SetActive(false);
            return;
        }
        _button.SceneObject.SetActive(true);
        if (next.UnlockLevel <= ReachedLevel)
        {
            _button.SetUnlockedButton(next.Icon);
        }
        else
        {
            _button.SetLockedButton(next.Icon, next.UnlockLevel);
        }
    }
}
