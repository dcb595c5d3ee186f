using Keyfall.Services;

namespace Keyfall.Home;

/// <summary>Starts the home music when the screen opens; its switch starts or fades out the music.</summary>
public sealed class HomeAudioController : Component
{
    protected override void Start() => AudioBackgroundManager.Instance?.SetMusic();

    public void OnBackgroundMusicToggle(bool enable)
    {
        if (enable) AudioBackgroundManager.Instance?.Play(0);
        else AudioBackgroundManager.Instance?.Stop();
    }
}
