using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Ui;

/// <summary>The level UI's pictures, drawn in code: the pointing glove, a ripple ring, the drag track and weapon icons.</summary>
public static class UiArt
{
    public const string Glove = "UiGlove";
    public const string Ring = "UiRing";
    public const string DragTrack = "UiDragTrack";
    public const string DefeatedFace = "UiDefeatedFace";
    public const string Padlock = "UiPadlock";

    /// <summary>Where the glove's fingertip is, as a pivot of its image (0..1, origin bottom left).</summary>
    public static readonly Vector2 GloveTip = new(54f / 128f, 1f - 4f / 160f);

    private static readonly Rgba _ink = Palette.Outline;

    public static Sprite BuildGlove()
    {
        var texture = new Texture(Glove, 128, 160);
        TextureBuilder.Fill(texture, Rgba.Clear);
        // The outline is every shape drawn a little larger in ink, then the shapes in white on top.
        DrawGlove(texture, 6f, _ink);
        DrawGlove(texture, 0f, Rgba.White);
        // The folded fingers' edges and the cuff's seam, so the glove reads as a hand.
        TextureBuilder.DrawArc(texture, new Vector2(78f, 78f), 14f, 200f, 300f, 3f, _ink);
        TextureBuilder.DrawArc(texture, new Vector2(96f, 84f), 13f, 200f, 300f, 3f, _ink);
        TextureBuilder.DrawLine(texture, new Vector2(34f, 138f), new Vector2(96f, 138f), 4f, _ink);
        return new Sprite(Glove, texture);
    }

    private static void DrawGlove(Texture texture, float grow, Rgba colour)
    {
        TextureBuilder.DrawLine(texture, new Vector2(54f, 17f), new Vector2(54f, 84f), 26f + grow, colour);
        TextureBuilder.FillEllipse(texture, new Vector2(66f, 110f), new Vector2(40f + grow * 0.5f, 36f + grow * 0.5f), colour);
        TextureBuilder.FillCircle(texture, new Vector2(78f, 78f), 14f + grow * 0.5f, colour);
        TextureBuilder.FillCircle(texture, new Vector2(96f, 84f), 13f + grow * 0.5f, colour);
        TextureBuilder.FillCircle(texture, new Vector2(106f, 98f), 11f + grow * 0.5f, colour);
        TextureBuilder.DrawLine(texture, new Vector2(34f, 108f), new Vector2(18f, 82f), 22f + grow, colour);
        TextureBuilder.FillRect(texture, new Rect(32f - grow * 0.5f, 134f - grow * 0.5f, 66f + grow, 22f + grow), colour);
    }

    public static Sprite BuildRing()
    {
        var texture = new Texture(Ring, 128, 128);
        TextureBuilder.Fill(texture, Rgba.Clear);
        TextureBuilder.DrawArc(texture, new Vector2(64f, 64f), 54f, 0f, 360f, 9f, Rgba.White);
        return new Sprite(Ring, texture);
    }

    /// <summary>A double-headed arrow: the way the finger drags.</summary>
    public static Sprite BuildDragTrack()
    {
        var texture = new Texture(DragTrack, 256, 64);
        TextureBuilder.Fill(texture, Rgba.Clear);
        var white = new Rgba(1f, 1f, 1f, 0.85f);
        TextureBuilder.DrawLine(texture, new Vector2(26f, 32f), new Vector2(230f, 32f), 10f, white);
        TextureBuilder.DrawLine(texture, new Vector2(14f, 32f), new Vector2(40f, 12f), 10f, white);
        TextureBuilder.DrawLine(texture, new Vector2(14f, 32f), new Vector2(40f, 52f), 10f, white);
        TextureBuilder.DrawLine(texture, new Vector2(242f, 32f), new Vector2(216f, 12f), 10f, white);
        TextureBuilder.DrawLine(texture, new Vector2(242f, 32f), new Vector2(216f, 52f), 10f, white);
        return new Sprite(DragTrack, texture);
    }

    /// <summary>A beaten enemy's face: a skin disc with crosses for eyes, the kill counter's mark.</summary>
    public static Sprite BuildDefeatedFace()
    {
        var texture = new Texture(DefeatedFace, 96, 96);
        TextureBuilder.Fill(texture, Rgba.Clear);
        TextureBuilder.FillCircle(texture, new Vector2(48f, 48f), 44f, _ink);
        TextureBuilder.FillCircle(texture, new Vector2(48f, 48f), 39f, Palette.Skin);
        foreach (float x in new[] { 33f, 63f })
        {
            TextureBuilder.DrawLine(texture, new Vector2(x - 8f, 30f), new Vector2(x + 8f, 46f), 6f, _ink);
            TextureBuilder.DrawLine(texture, new Vector2(x + 8f, 30f), new Vector2(x - 8f, 46f), 6f, _ink);
        }
        TextureBuilder.DrawArc(texture, new Vector2(48f, 78f), 14f, 200f, 340f, 6f, _ink);
        return new Sprite(DefeatedFace, texture);
    }

    /// <summary>A small padlock for a weapon that is still locked.</summary>
    public static Sprite BuildPadlock()
    {
        var texture = new Texture(Padlock, 64, 64);
        TextureBuilder.Fill(texture, Rgba.Clear);
        TextureBuilder.DrawArc(texture, new Vector2(32f, 28f), 14f, 180f, 360f, 12f, _ink);
        TextureBuilder.DrawArc(texture, new Vector2(32f, 28f), 14f, 180f, 360f, 6f, Palette.Stone);
        TextureBuilder.FillRect(texture, new Rect(12f, 28f, 40f, 32f), _ink);
        TextureBuilder.FillRect(texture, new Rect(15f, 31f, 34f, 26f), Palette.Sunflower);
        TextureBuilder.FillCircle(texture, new Vector2(32f, 42f), 5f, _ink);
        return new Sprite(Padlock, texture);
    }

    /// <summary>A chunky foam gun: a tank of foam on a body with a nozzle and a grip, in the weapon's colour.</summary>
    public static Sprite BuildWeaponIcon(string name, Rgba body, Rgba tank, int nozzles)
    {
        var texture = new Texture(name, 128, 128);
        TextureBuilder.Fill(texture, Rgba.Clear);
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? 6f : 0f;
            Rgba b = pass == 0 ? _ink : body;
            Rgba t = pass == 0 ? _ink : tank;
            TextureBuilder.DrawLine(texture, new Vector2(34f, 90f), new Vector2(26f, 116f), 20f + g, b);
            TextureBuilder.DrawLine(texture, new Vector2(22f, 70f), new Vector2(86f, 70f), 30f + g, b);
            for (int i = 0; i < nozzles; i++)
            {
                float y = 70f + (i - (nozzles - 1) * 0.5f) * 14f;
                TextureBuilder.DrawLine(texture, new Vector2(86f, y), new Vector2(114f, y), 12f + g, b);
            }
            TextureBuilder.FillCircle(texture, new Vector2(50f, 38f), 22f + g * 0.5f, t);
        }
        TextureBuilder.FillCircle(texture, new Vector2(43f, 31f), 7f, new Rgba(1f, 1f, 1f, 0.7f));
        return new Sprite(name, texture);
    }
}
