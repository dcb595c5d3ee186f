using Keyfall.Platform.Physics2D;

namespace Keyfall.Gameplay;

/// <summary>The trigger area at the bottom of the board: an untouched tile reaching it is a miss.</summary>
public sealed class DeadLine : Component, ITriggerHandler2D
{
    public Action? action;

    public void SetAction(Action? action) => this.action = action;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var note = other.GetComponent<BaseNote>();
        if (note != null && !note.touched) action?.Invoke();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }
}
