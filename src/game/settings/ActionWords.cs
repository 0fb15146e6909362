using PedalPeak.Platform.Input;

namespace PedalPeak.Settings;

/// <summary>
/// Each action's caption: the word "action.NAME" of the language's record, falling back to the Chinese the game
/// is written in.
/// </summary>
public static class ActionWords
{
    static readonly Dictionary<string, string> Chinese = new()
    {
        ["pedal"] = "踩踏", ["brake"] = "刹车 / 倒车", ["steer-left"] = "左转", ["steer-right"] = "右转",
        ["lift-front"] = "抬起前轮", ["push-front"] = "压下前轮", ["hand-brake"] = "手刹", ["pedal-hold"] = "持续踩踏",
        ["restart-request"] = "请求重来", ["full-restart-request"] = "请求完全重来", ["checkpoint"] = "回到检查点",
        ["leave"] = "离开比赛（按住 1 秒）", ["pause"] = "暂停 / 继续", ["camera"] = "切换视角", ["drink"] = "能量饮料", ["slow-motion"] = "慢动作",
        ["confirm"] = "确认", ["back"] = "返回", ["up"] = "向上", ["down"] = "向下", ["left"] = "向左", ["right"] = "向右",
        ["next"] = "下一项", ["previous"] = "上一项", ["page-up"] = "向上翻页", ["page-down"] = "向下翻页",
        ["first"] = "到开头", ["last"] = "到结尾", ["fullscreen"] = "窗口 / 全屏", ["frame-readout"] = "显示帧率",
    };

    public static string Word(InputAction a) => "action." + a.Name;

    public static string Fallback(InputAction a) => Chinese.TryGetValue(a.Name, out var t) ? t : a.Name;

    /// <summary>Every action the label file needs a caption for (tests check each record has them).</summary>
    public static IEnumerable<string> Names => Chinese.Keys;
}
