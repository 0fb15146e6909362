/*
 * Builds the consent screen as two panels on one canvas, the agreement and the health notice, and
 * hands both to one AgreementHealth component, whose methods also serve the decline and agree
 * buttons. The policy, company and code labels start empty, and their text components go to it
 * too. Build runs in dependency order: objects first, then the handlers and key lists that refer
 * to them.
 */
using System.Numerics;
using PedalPeak.Ads;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Startup;

/// <summary>Scene 0: the privacy agreement until accepted, then the health notice.</summary>
public sealed class ConsentScene : SceneDescription
{
    public override string Name => "consent";

    public override void Build(Scene scene, object? prepared)
    {
        scene.Look.Draw3D = false;
        scene.Look.SkyHorizon = Palette.Night;
        var canvas = scene.Canvas("canvas");
        canvas.Backdrop("background", Palette.Night);
        canvas.Label("title", "Pedal Peak", Anchor.Top, new(0, 24), new(800, 70), 56, Palette.Accent);
        scene.CreateObject("GameScene").Add(new GameScene());

        var agree = canvas.Panel("agreement", Anchor.Center, new(0, 30), new(1040, 600), Palette.Paper, 20);
        agree.Label("heading", "用户协议与隐私政策", Anchor.Top, new(0, 18), new(900, 48), 32, Palette.Ink);
        var policy = agree.ScrollText("policy", "", Anchor.Top, new(0, 74), new(980, 360), 21, Palette.InkSoft);
        var company = agree.Label("company", "", Anchor.Bottom, new(-250, -112), new(440, 30), 18, Palette.InkSoft, TextAlign.Left);
        var code = agree.Label("code", "", Anchor.Bottom, new(250, -112), new(440, 30), 18, Palette.InkSoft, TextAlign.Right);

        // Made before the buttons because they take its methods as handlers; its panel and text
        // fields are filled only at the end of Build.
        var logic = scene.CreateObject("AgreementHealth").Add(new AgreementHealth());
        var decline = agree.Button("decline", "不同意", Anchor.BottomLeft, new(60, -24), new(260, 72), Palette.Stop, logic.Onclick_Decline, 30);
        var accept = agree.Button("agree", "同意", Anchor.BottomRight, new(-60, -24), new(260, 72), Palette.Go, logic.Onclick_Agree, 30);

        var links = agree.Add(new BtnOnClick());
        // Offset 34 plus half of 52 equals offset 24 plus half of 72: all four middles sit 60
        // above the panel's bottom, so PanelKeys treats them as one row for left and right.
        var privacy = agree.Button("privacyPolicy", "隐私政策", Anchor.Bottom, new(-90, -34), new(160, 52), Palette.Link, links.YinSi, 22);
        var service = agree.Button("customerService", "客服", Anchor.Bottom, new(90, -34), new(160, 52), Palette.Link, links.KeFu, 22);
        // Keyboard and gamepad: arrows or Tab move a highlight over the buttons, Enter or A presses.
        agree.Add(new ScrollKeys { View = policy.Transform.Parent!.Object.GetComponent<ScrollView>() });
        // Array order is the up and down order, whatever the screen layout. With nothing framed
        // yet, Down goes from -1 to 0 (accept), and Up wraps to 3 (service). The add icon is not
        // in the list, so the highlight skips it.
        agree.Add(new PanelKeys { Buttons = new[] { accept, decline, privacy, service }.Select(b => b.Get<UiButton>()).ToArray() });
        var addIcon = agree.Button("addIcon", "+", Anchor.TopRight, new(-16, 16), new(48, 48), Palette.Link);
        addIcon.Add(new AddIconBtn { addIcon_Btn = addIcon.Get<UiButton>() });

        var health = canvas.Panel("health", Anchor.Center, Vector2.Zero, new(900, 420), Palette.Paper, 20);
        health.Label("notice", GameContent.HealthText, Anchor.Center, Vector2.Zero, new(820, 360), 30, Palette.Ink, TextAlign.Center, wrap: true);

        logic.m_agreeGo = agree;
        logic.m_healthGo = health;
        logic.c_privacyText = policy.Get<UiText>();
        logic.c_companyText = company.Get<UiText>();
        logic.c_codeText = code.Get<UiText>();
    }
}
