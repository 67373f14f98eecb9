using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// When a level is about to replace the one on the screen, the last picture of the old one is kept; the new level
/// then shows through it as it fades away, so a change of toy is a short cross-fade instead of a cut.
/// </summary>
public sealed class LevelFade : IDisposable
{
    public const float Duration = 0.4f;

    private Texture2D picture;
    private bool hasPicture;
    private float left;

    /// <summary>At the end of a frame's drawing: keep this frame if a level change is due, or lay the last one over it.</summary>
    public void AfterFrame(Scene scene, float dt)
    {
        if (scene.GetService<LevelLoader>() is { IsLoadPending: true })
        {
            Keep();
            return;
        }
        if (!hasPicture) return;
        left -= dt;
        if (left <= 0)
        {
            Release();
            return;
        }
        float k = left / Duration;
        var source = new Rectangle(0, 0, picture.Width, picture.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(picture, source, target, Vector2.Zero, 0, new Color(255, 255, 255, (int)(255 * k * k)));
    }

    private void Keep()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Release();
        picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        hasPicture = picture.Id != 0;
        left = Duration;
    }

    private void Release()
    {
        if (hasPicture) Raylib.UnloadTexture(picture);
        hasPicture = false;
    }

    public void Dispose() => Release();
}
