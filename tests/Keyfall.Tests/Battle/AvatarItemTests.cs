/*
 * Checks that the avatar grid, the AvatarId setting and the stored preference stay in step,
 * whichever side changes first. The one test opens the avatar dialog in a DialogWorld, clicks
 * cells by path and reads the markers back through Chosen, which also requires the two markers of
 * a cell to agree.
 */
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Tests.Data;
using Keyfall.Tests.Rewards;

namespace Keyfall.Tests.Battle;

// Alone: the player settings and the dialogs are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class AvatarItemTests
{
    [Fact]
    public void Tapping_an_avatar_chooses_it_for_every_cell_and_tapping_the_chosen_one_writes_nothing()
    {
        using var world = new DialogWorld();
        var prefs = new RecordingPreferenceStore();
        PlayerPrefs.Use(prefs);
        AppSettings.AvatarId = 3;
        world.Manager.ShowAvatar();
        world.Host.Step(30);
        var cells = new List<AvatarItem>();
        world.Manager.avatarLayout.gameObject.GetComponentsInChildren(cells);

        Assert.Equal(Enumerable.Range(1, 21), cells.Select(c => c.avatarId));
        Assert.Equal([3], Chosen(cells));

        world.Click("avatar:17/Picture");
        Assert.Equal((17, 17), (AppSettings.AvatarId, PlayerPrefs.GetInt(Constant.PrefKey.AVATAR_ID)));
        Assert.Equal([17], Chosen(cells));

        // Clearing here leaves only what the second tap writes, so an empty list proves that
        // choosing the current avatar again stores nothing.
        prefs.Writes.Clear();
        world.Click("avatar:17/Picture");
        Assert.Empty(prefs.Writes);

        // A choice made elsewhere (the settings page) moves the markers too.
        AppSettings.AvatarId = 1;
        Assert.Equal([1], Chosen(cells));
    }

    private static int[] Chosen(List<AvatarItem> cells)
    {
        foreach (var cell in cells) Assert.Equal(cell.selected.activeSelf, cell.selectedCheck.activeSelf);
        return [.. cells.Where(c => c.selected.activeSelf).Select(c => c.avatarId)];
    }
}
