/*
 * Builds a minimal scene from a camera, a flat ground, one white block and a label with the level
 * number given to the constructor, without using the prepared argument.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Scenes;

/// <summary>A race scene stand-in: lit ground and the level's name.</summary>
public sealed class PlaceholderRace : SceneDescription
{
    readonly int _level;

    public PlaceholderRace(int level) => _level = level;

    public override string Name => $"level {_level}";

    public override void Build(Scene scene, object? prepared)
    {
        var cam = scene.CreateObject("RaceCamera");
        cam.Add(new Camera { FieldOfView = 60 });
        // Placed 3 up and 10 back, then aimed at a ground point 10 ahead, so the block at z = 5
        // lies in front of it.
        cam.Transform.Position = new Vector3(0, 3, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        scene.CreateObject("ground").Add(new MeshRenderer { Mesh = Shapes.Plane(400, 40, Rgba.Hex(0x6BA34F), Rgba.Hex(0x5F9646)), Static = true });
        var marker = scene.CreateObject("startBlock");
        marker.Add(new MeshRenderer { Mesh = Shapes.Box(new Vector3(4, 0.2f, 1), Rgba.White) });
        // Half the block's height of 0.2, so that it rests on the ground.
        marker.Transform.Position = new Vector3(0, 0.1f, 5);
        var canvas = scene.Canvas("canvas");
        canvas.Label("level", $"第 {_level} 关", Anchor.Top, new(0, 24), new(600, 60), 44);
    }
}
