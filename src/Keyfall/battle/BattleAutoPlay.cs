using Keyfall.Gameplay;
using Keyfall.Platform.Physics2D;

namespace Keyfall.Battle;

/// <summary>The scoring line: every tile scrolling through it scores for each bot still in the race.</summary>
public sealed class BattleAutoPlay : Component, ITriggerHandler2D
{
    public GamePlayManager gamePlayManager = null!;
    public GamePlayBattle gamePlayBattle = null!;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var note = other.GetComponent<BaseNote>();
        if (note == null) return;
        gamePlayBattle.NoteHit(note is ShortNote);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }
}
