using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Words;

namespace PedalPeak.Ads;

/// <summary>Holds the privacy policy text and puts it into the text element on its own object.</summary>
public sealed class PrivacyContent : Component
{
    public const string company = "";
    public const string code = "";

    /// <summary>The policy, read from the content folder with the provider's name and address filled in.</summary>
    public static string str => GameContent.PrivacyText;

    protected override void Created()
    {
        var t = GetComponent<UiText>();
        if (t != null) t.Text = str;
    }
}
