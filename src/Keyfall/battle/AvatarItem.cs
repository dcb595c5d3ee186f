using Keyfall.Data;
using Keyfall.Platform.Reactive;

namespace Keyfall.Battle;

/// <summary>
/// One cell of the avatar chooser. Its two markers show while its avatar is the player's; a tap on another cell's
/// avatar chooses it, and every cell, the settings page and the battle card follow through the avatar's subscription.
/// </summary>
public sealed class AvatarItem : Component
{
    public int avatarId;
    public GameObject selected = null!;
    public GameObject selectedCheck = null!;

    protected override void Start() => AppSettings.liveAvatarId.SubscribeChanged(UpdateSelected).AddTo(this);

    /// <summary>The cell's button.</summary>
    public void OnClick()
    {
        // The chosen avatar stays chosen; tapping it again writes nothing.
        if (selected.activeSelf) return;
        AppSettings.AvatarId = avatarId;
    }

    public void UpdateSelected(int selectedId)
    {
        var chosen = selectedId == avatarId;
        selected.SetActive(chosen);
        selectedCheck.SetActive(chosen);
    }
}
