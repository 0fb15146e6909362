namespace PedalPeak.Platform.Services;

/// <summary>
/// The advertising and player-compliance service as the game sees it. On the desktop it is local: its pages
/// and cards are overlays the game's own overlay component draws from this state.
/// </summary>
public sealed class AdService
{
    public enum Page { None, PrivacyPolicy, CustomerService }

    /// <summary>Which of the service's pages is open.</summary>
    public Page OpenPage { get; private set; }

    /// <summary>The service's loading panel; the first scene's start hook switches it off.</summary>
    public bool LoadingPanelVisible { get; private set; } = true;

    /// <summary>The service's on-screen log canvas.</summary>
    public bool LogVisible { get; private set; } = true;

    public readonly List<string> LogLines = new();

    public event Action? Changed;

    public bool ShowPrivacyPage(params string[] args) { Open(Page.PrivacyPolicy); return true; }

    public bool ShowCustomerServicePage(params string[] args) { Open(Page.CustomerService); return true; }

    public void ClosePage() { OpenPage = Page.None; Changed?.Invoke(); }

    public void SetLoadingPanel(bool visible) { LoadingPanelVisible = visible; Changed?.Invoke(); }

    public void SetLogVisible(bool visible) { LogVisible = visible; Changed?.Invoke(); }

    public void WriteLog(string line)
    {
        LogLines.Add(line);
        if (LogLines.Count > 40) LogLines.RemoveAt(0);
        Changed?.Invoke();
    }

    void Open(Page p)
    {
        OpenPage = p;
        WriteLog($"open page {p}");
    }
}
