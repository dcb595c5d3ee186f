namespace Keyfall.Home;

/// <summary>Show/hide switches for the tab bar, the search field and the search results, for controls to call.</summary>
public sealed class TurnOffUI : Component
{
    public GameObject tabBar = null!;
    public GameObject searchInput = null!;
    public GameObject searchLayout = null!;

    public void ToggleTab() => tabBar.SetActive(!tabBar.activeSelf);

    public void ToggleSearchInput() => searchInput.SetActive(!searchInput.activeSelf);

    public void ToggleSearchLayout() => searchLayout.SetActive(!searchLayout.activeSelf);
}
