using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Devtools;

/// <summary>
/// Screen captures as PNG files (24-bit RGB). Rectangles are window pixels with the origin at the lower-left
/// corner (as screen positions are), and are cut to the window. The window draws every camera of the scene
/// into one frame, so a capture of a camera's view is the part of the frame last drawn that the rectangle
/// covers. A headless run draws nothing: it writes no file and logs why. Nothing in the game calls these.
/// </summary>
public static class ScreenShotUtils
{
    /// <summary>Does nothing: a whole-screen capture at a multiple of the resolution is not offered.</summary>
    public static void CaptureScreen(string savePath, int superSize) { }

    /// <summary>The pixels of <paramref name="rect"/> of the frame as a texture, also written as a PNG at <paramref name="savePath"/>; null, logged, when nothing can be captured.</summary>
    public static Texture? CaptureScreenRect(ScreenRect rect, string savePath) => Capture(Scene.Current, rect, savePath);

    /// <summary>What <paramref name="camera"/> shows inside <paramref name="rect"/>, as <see cref="CaptureScreenRect"/>.</summary>
    public static Texture? CaptureCameraView(Camera? camera, ScreenRect rect, string savePath)
    {
        if (camera == null)
        {
            Scene.Current.Log.Error(string.Format("ScreenShotUtils: no camera to capture into \"{0}\".", savePath));
            return null;
        }
        return Capture(camera.Scene, rect, savePath);
    }

    /// <summary>What <paramref name="cameras"/> show together inside <paramref name="rect"/>, as <see cref="CaptureScreenRect"/>.</summary>
    public static Texture? CaptureCamerasView(IReadOnlyList<Camera>? cameras, ScreenRect rect, string savePath)
    {
        if (cameras == null || cameras.Count == 0)
        {
            Scene.Current.Log.Error(string.Format("ScreenShotUtils: no camera to capture into \"{0}\".", savePath));
            return null;
        }
        return Capture(cameras[0].Scene, rect, savePath);
    }

    static Texture? Capture(Scene scene, ScreenRect rect, string savePath)
    {
        var log = scene.Log;
        if (scene.Window is not { } window)
        {
            log.Warning(string.Format("ScreenShotUtils: a headless run draws nothing, so no capture is written to \"{0}\".", savePath));
            return null;
        }
        int x = Math.Max(0, (int)MathF.Round(rect.X)), y = Math.Max(0, (int)MathF.Round(rect.Y));
        int right = Math.Min(scene.Screen.Width, (int)MathF.Round(rect.Right)), top = Math.Min(scene.Screen.Height, (int)MathF.Round(rect.Bottom));
        int width = right - x, height = top - y;
        if (width <= 0 || height <= 0)
        {
            log.Error(string.Format("ScreenShotUtils: the rectangle {0} lies outside the {1} x {2} window; nothing is written to \"{3}\".",
                rect, scene.Screen.Width, scene.Screen.Height, savePath));
            return null;
        }
        var rgb = window.ReadFramePixels(x, y, width, height);
        if (rgb == null)
        {
            log.Warning(string.Format("ScreenShotUtils: no frame has been drawn yet, so no capture is written to \"{0}\".", savePath));
            return null;
        }
        try { PngFile.WriteRgb(savePath, width, height, rgb); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error(string.Format("ScreenShotUtils: the capture \"{0}\" could not be written: {1}", savePath, e.Message));
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            rgba[j + 3] = 255;
        }
        return new Texture(Path.GetFileNameWithoutExtension(savePath), width, height, rgba);
    }
}
