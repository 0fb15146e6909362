/*
 * Builds the settings board out of 3D text and tap boxes, then gives the buttons the components
 * that act on a tap. Build walks down the board with one running y, a Row per setting, and
 * afterwards sets the control schemes in a second column measured from the same top edge. Volume
 * and RowLabel fill in parts of a row. Button texts are made first and their components last,
 * because a component holds the texts of the buttons it has to grey. MenuLabels receives texts
 * along the way, and Parts hands the finished pieces to the caller.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>
/// The settings board: rows of 3D text buttons for music, sound, vibration and quality, the language button and,
/// beside them, the control schemes (tap one for the next race) with the one in use marked.
/// </summary>
public static class SettingsSection
{
    /// <summary>
    /// Language, DisplayPage and KeysPage come back as a plain object and two texts, since Build
    /// adds no component to them; what a tap on them does is up to the caller.
    /// </summary>
    public sealed record Parts(musicOn MusicOn, musicOff MusicOff, soundon SoundOn, soundoff SoundOff,
        vibirationOn VibrationOn, vibirationOff VibrationOff, loww Low, golgeli Normal, highh High, SceneObject Language,
        TextMesh DisplayPage, TextMesh KeysPage);

    static readonly Vector2 BoardSize = new(6.2f, 2.9f);
    /// <summary>
    /// Row has to stay larger than the 0.4 height of the hit boxes: at 0.44 a gap of 0.04 is left
    /// between the boxes of neighbouring rows.
    /// </summary>
    const float Legs = 0.45f, Z = -0.09f, Row = 0.44f, TextSize = 0.27f;
    /// <summary>
    /// The button columns stand 0.9 apart, so hit boxes 0.8 wide leave 0.1 between them. The
    /// quality row alone uses Third; in the music and sound rows the volume control takes that
    /// space.
    /// </summary>
    const float LabelX = -2.85f, First = -0.95f, Second = -0.05f, Third = 0.85f, SchemeX = 1.75f;
    static readonly Vector2 Hit = new(0.8f, 0.4f), SchemeHit = new(1.15f, 0.4f);

    /// <summary>
    /// With these sizes top is 0.45 + 2.9 = 3.35, and the five rows fall at y = 2.55, 2.11, 1.67,
    /// 1.23 and 0.79. The order of the statements sets the order on the board, because y is lowered
    /// between rows.
    /// </summary>
    public static Parts Build(SceneObject section, MenuLabels labels, Transform terrain)
    {
        section.Drawn("board", Vector3.Zero, MenuProps.NoticeBoard(BoardSize, Legs));
        float top = Legs + BoardSize.Y;
        labels.settings2 = section.Text("label_settings", new Vector3(0, top - 0.32f, Z), "设置", 0.32f, MenuBuild.Warm);
        float y = top - 0.8f;

        labels.music = RowLabel(section, "label_music", "音乐", y);
        // Both halves of a pair start grey. ToggleButton brightens the one whose value is stored
        // and leaves its partner's colour alone until a tap, so a button that started bright could
        // stay wrongly marked.
        var mOn = section.TextButton("musicOn", new Vector3(First, y, Z), "开", TextSize, Hit, SettingLook.NotChosen);
        var mOff = section.TextButton("musicOff", new Vector3(Second, y, Z), "关", TextSize, Hit, SettingLook.NotChosen);
        Volume(section, "musicVolume", Settings.DesktopPrefs.MusicQuiet, y);
        y -= Row;
        labels.sound = RowLabel(section, "label_sound", "音效", y);
        var sOn = section.TextButton("soundon", new Vector3(First, y, Z), "开", TextSize, Hit, SettingLook.NotChosen);
        var sOff = section.TextButton("soundoff", new Vector3(Second, y, Z), "关", TextSize, Hit, SettingLook.NotChosen);
        Volume(section, "soundVolume", Settings.DesktopPrefs.EffectsQuiet, y);
        y -= Row;
        labels.vibration = RowLabel(section, "label_vibration", "震动", y);
        var vOn = section.TextButton("vibirationOn", new Vector3(First, y, Z), "开", TextSize, Hit, SettingLook.NotChosen, click: false);
        var vOff = section.TextButton("vibirationOff", new Vector3(Second, y, Z), "关", TextSize, Hit, SettingLook.NotChosen, click: false);
        y -= Row;
        labels.quality = RowLabel(section, "label_quality", "画质", y);
        var low = section.TextButton("loww", new Vector3(First, y, Z), "低", TextSize, Hit, SettingLook.NotChosen);
        var normal = section.TextButton("golgeli", new Vector3(Second, y, Z), "中", TextSize, Hit, SettingLook.NotChosen);
        var high = section.TextButton("highh", new Vector3(Third, y, Z), "高", TextSize, Hit, SettingLook.NotChosen);
        y -= Row;
        labels.language = RowLabel(section, "label_language", "语言", y);
        // Starts in the chosen colour because it is a single button with no partner to be told
        // apart from. Its wider box, 1.6, spans -0.85 to 0.75 around Second.
        var language = section.TextButton("language", new Vector3(Second, y, Z), "中文", TextSize, new Vector2(1.6f, 0.4f), SettingLook.Chosen);

        labels.onn = mOn; labels.off = mOff; labels.onn2 = sOn; labels.off2 = sOff;
        labels.low = low; labels.normal = normal; labels.high = high;

        // Control schemes, in "kontrol" order.
        section.Drawn("divider", new Vector3(SchemeX - 0.35f, top - 1.45f, Z + 0.03f), Shapes.Box(new Vector3(0.03f, 2.0f, 0.02f), MenuProps.Wood));
        // Restarts from the height of the music row, so the three scheme names line up with the
        // sound, vibration and quality rows beside them.
        float sy = top - 0.8f;
        labels.control = section.Text("label_control", new Vector3(SchemeX, sy, Z), "操作方式", 0.24f, MenuBuild.Warm, align: -1);
        labels.button = section.Text("label_button", new Vector3(SchemeX + 0.15f, sy - Row, Z), "按钮", 0.24f, SettingLook.NotChosen, align: -1);
        labels.tilt = section.Text("label_tilt", new Vector3(SchemeX + 0.15f, sy - 2 * Row, Z), "倾斜", 0.24f, SettingLook.NotChosen, align: -1);
        var joystick = section.Text("joystickScheme", new Vector3(SchemeX + 0.15f, sy - 3 * Row, Z), "摇杆", 0.24f, SettingLook.NotChosen, align: -1);
        // The position in this array is the stored scheme value, and the loop below gives the same
        // number to SchemeLabel.Value. Reordering one without the other would mark a different
        // scheme from the one tapped.
        section.Add(new ControlSchemeShow { Schemes = new TextMesh?[] { labels.button, labels.tilt, joystick } });
        // Each name is tappable: the hit box is a part of its own over the name, so it changes sides with it.
        for (int scheme = 0; scheme < 3; scheme++)
            section.Child("scheme" + scheme, new Vector3(SchemeX + 0.05f + SchemeHit.X / 2, sy - (scheme + 1) * Row, Z))
                .Tappable(new Vector3(SchemeHit.X, SchemeHit.Y, 0.2f)).Add(new SchemeLabel { Value = scheme });
        // The desktop's own pages: display, and every key.
        // Two captions a hit box apart that end inside the board's edge, so long words shrink instead of meeting.
        var pageHit = new Vector2(0.6f, 0.4f);
        // y still holds the language row here, 0.79, which is one Row below the last scheme name.
        // The boxes run from 1.77 to 2.37 and from 2.43 to 3.03, just inside the board's half
        // width of 3.1.
        var displayPage = section.TextButton("displayPage", new Vector3(SchemeX + 0.32f, y, Z), "显示", 0.24f, pageHit, MenuBuild.Warm);
        var keysPage = section.TextButton("keysPage", new Vector3(SchemeX + 0.98f, y, Z), "键位", 0.24f, pageHit, MenuBuild.Warm);
        displayPage.MaxWidth = keysPage.MaxWidth = pageHit.X - 0.04f;

        section.BackPlate(new Vector3(-2.5f, top + 0.45f, 0));

        // Components are added only now because partners refer to each other: musicOn needs the
        // text of musicOff and the other way round, so both texts must exist first. The quality
        // buttons also get the terrain, whose detail is applied again after a tap.
        return new Parts(
            mOn.Object.Add(new musicOn { off = mOff }),
            mOff.Object.Add(new musicOff { off = mOn }),
            sOn.Object.Add(new soundon { off = sOff }),
            sOff.Object.Add(new soundoff { off = sOn }),
            vOn.Object.Add(new vibirationOn { Off = vOff.Transform }),
            vOff.Object.Add(new vibirationOff { On = vOn.Transform }),
            low.Object.Add(new loww { Terainn = terrain, normal = normal, high = high }),
            normal.Object.Add(new golgeli { Terainn = terrain, low = low, high = high }),
            high.Object.Add(new highh { Terainn = terrain, normal = normal, low = low }),
            language.Object,
            displayPage, keysPage);
    }

    /// <summary>
    /// These fit between the "off" box, which ends at 0.35, and the divider at 1.4. The minus box
    /// covers 0.37 to 0.63, ten blocks have their centres from 0.66 to 1.074, and the plus box
    /// covers 1.11 to 1.37.
    /// </summary>
    const float StepX = 0.5f, PlusX = 1.24f, BarFrom = 0.66f, BlockPitch = 0.046f;

    /// <summary>"−", ten blocks and "+" beside a row's on/off buttons.</summary>
    static void Volume(SceneObject section, string name, string quietKey, float y)
    {
        // One lit and one dim mesh serve the whole bar; VolumeBar receives both along with the
        // renderers, and the blocks are drawn dim to begin with.
        var lit = Shapes.Box(new Vector3(0.034f, 0.2f, 0.02f), MenuBuild.Warm);
        var dim = Shapes.Box(new Vector3(0.034f, 0.2f, 0.02f), SettingLook.NotChosen);
        var blocks = new MeshRenderer[Settings.VolumeBar.Blocks];
        // The blocks hang under an object of their own because MirroredBoard moves only direct
        // children. Mirrored, the bar goes to -0.66 and is turned half round, so its blocks run to
        // -1.074, towards the plus that now stands at -1.24.
        var bar = section.Child(name, new Vector3(BarFrom, y, Z));
        for (int i = 0; i < blocks.Length; i++)
            blocks[i] = bar.Drawn("block" + i, new Vector3(i * BlockPitch, 0, 0), dim).GetComponent<MeshRenderer>()!;
        var volume = bar.Add(new Settings.VolumeBar { QuietKey = quietKey, Segments = blocks, Lit = lit, Dim = dim });
        var hit = new Vector2(0.26f, 0.4f);
        // The step buttons are children of the section, not of the bar, so mirroring swaps their
        // sides without turning their signs round. Both point at the same VolumeBar and differ in
        // the sign of Delta.
        section.TextButton(name + "Down", new Vector3(StepX, y, Z), "-", TextSize, hit, SettingLook.Chosen).Object.Add(new Settings.VolumeStep { Bar = volume, Delta = -10 });
        section.TextButton(name + "Up", new Vector3(PlusX, y, Z), "+", TextSize, hit, SettingLook.Chosen).Object.Add(new Settings.VolumeStep { Bar = volume, Delta = 10 });
    }

    /// <summary>
    /// Aligned left from LabelX, so a longer word grows towards the buttons and not off the board;
    /// mirroring negates both the position and the alignment.
    /// </summary>
    static TextMesh RowLabel(SceneObject section, string name, string text, float y) =>
        section.Text(name, new Vector3(LabelX, y, Z), text, TextSize, MenuBuild.Warm, align: -1);
}
