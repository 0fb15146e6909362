/*
 * Gates the start screen behind the privacy agreement. A stored 1 skips straight to the health
 * notice; any other value shows the agreement, and accepting it stores the 1 and continues the
 * same way.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ads;

/// <summary>The privacy agreement, shown until accepted, then a health notice while the start screen loads.</summary>
public sealed class AgreementHealth : Component
{
    public const string key_agre = "1001";
    public const float HealthSeconds = 3f;

    public SceneObject? m_agreeGo;
    public SceneObject? m_healthGo;
    public UiText? c_privacyText;
    public UiText? c_companyText;
    public UiText? c_codeText;

    protected override void BeforeFirstFrame()
    {
        if (c_privacyText != null) c_privacyText.Text = PrivacyContent.str;
        if (c_companyText != null) c_companyText.Text = PrivacyContent.company;
        if (c_codeText != null) c_codeText.Text = PrivacyContent.code;
        m_agreeGo?.SetActive(false);
        m_healthGo?.SetActive(false);
        if (Prefs.GetInt(key_agre) == 1) StartRoutine(Health());
        else m_agreeGo?.SetActive(true);
    }

    public void Onclick_Agree()
    {
        Prefs.SetInt(key_agre, 1);
        m_agreeGo?.SetActive(false);
        StartRoutine(Health());
    }

    /// <summary>
    /// Has no effect, so the agreement simply stays on screen.
    /// </summary>
    public void Onclick_Decline() { }

    IEnumerator<Wait> Health()
    {
        m_healthGo?.SetActive(true);
        // Loading runs behind the notice but may not switch scenes yet; without the hold, a quick
        // load could cut the three seconds short.
        var load = Engine.LoadSceneInBackground(Scenes.SceneCatalog.Start, allowActivation: false);
        yield return Wait.ForSeconds(HealthSeconds);
        m_healthGo?.SetActive(false);
        load.AllowActivation = true;
    }
}
