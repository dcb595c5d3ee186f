namespace Keyfall.Gameplay;

/// <summary>Marks an earned icon of the progress bar.</summary>
public sealed class AchievedStar : Component
{
}
