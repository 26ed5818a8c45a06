using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Overlays;
using EngineColor = Velkor.Engine.Mathematics.Color;
using Image = Velkor.Engine.UI.Image;

namespace Velkor.Desktop.UI;

/// <summary>
/// Draws the UI system's draw list: images (coloured, textured, horizontally or radially
/// filled), raw images and labels with rich-text runs. Screen-space canvases go over the
/// finished picture at full resolution; world-space canvases are drawn inside each camera pass
/// that sees their layer, at their transform. Quads are transformed on the CPU; text is placed
/// by Raylib's matrix stack.
/// </summary>
public sealed unsafe class UiRenderer(FontProvider fonts, TextureCache textures)
{
    private const int RadialSegmentsPerTurn = 64;

    private readonly MinimapPainter _minimap = new(fonts);
    private readonly NavigationPainter _navigation = new(fonts);
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly List<Vector2> _outline = [];
    private UIRect? _scissor;

    /// <summary>World-space canvases seen by <paramref name="camera"/>; call inside its 3D pass.</summary>
    public void DrawWorldSpace(UISystem ui, Camera camera)
    {
        // Indexed, so walking the read-only list allocates no enumerator in every camera pass.
        var items = ui.DrawList;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas.RenderMode != CanvasRenderMode.WorldSpace || !item.Graphic.IsAlive()) continue;
            if (!camera.DrawsLayer(item.Graphic.Owner.Layer)) continue;
            DrawItem(item, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Screen-space canvases over the whole window.</summary>
    public void DrawScreenSpace(UISystem ui, int screenHeight)
    {
        var toWindow = UiSurface.ScreenToWindow(screenHeight);
        Rlgl.DisableBackfaceCulling();
        var items = ui.DrawList;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas.RenderMode != CanvasRenderMode.ScreenSpace || !item.Graphic.IsAlive()) continue;
            SetScissor(item.Clip);
            DrawItem(item, toWindow);
        }
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawItem(UIDrawItem item, Matrix4x4 surfaceToTarget)
    {
        var graphic = item.Graphic;
        var rect = graphic.RectTransform;
        var local = rect.Rect;
        rect.GetWorldCorners().CopyTo(_corners, 0);
        if (!UiSurface.TryLocalToSurface(_corners, local, out var toSurface)) return;
        var toTarget = toSurface * surfaceToTarget;
        switch (graphic)
        {
            case Image image:
                DrawImage(image, local, toTarget);
                break;
            case RawImage raw:
                DrawTexturedRect(local, toTarget, raw.DrawColor, raw.Texture, raw.UvRect);
                break;
            case Label label:
                DrawLabel(label, toTarget);
                break;
            // The overlays draw in window pixels, so only on screen-space canvases.
            case Minimap map when item.Canvas.RenderMode == CanvasRenderMode.ScreenSpace:
                var centre = Vector3.Transform(new Vector3(local.Center, 0), toTarget);
                var rim = Vector3.Transform(new Vector3(local.XMax, local.Center.Y, 0), toTarget);
                _minimap.Draw(map, new Vector2(centre.X, centre.Y), Vector3.Distance(centre, rim), item.Canvas.ScaleFactor, map.DrawColor.A);
                break;
            case NavigationOverlay overlay when item.Canvas.RenderMode == CanvasRenderMode.ScreenSpace:
                _navigation.Draw(overlay, item.Canvas.ScaleFactor, overlay.DrawColor.A);
                break;
        }
    }

    private void DrawImage(Image image, UIRect local, Matrix4x4 toTarget)
    {
        var color = image.DrawColor;
        if (color.A <= 0) return;
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal:
                var filled = image.FilledRect;
                if (filled.Width <= 0) return;
                var uv = new UIRect((filled.X - local.X) / local.Width, 0, filled.Width / local.Width, 1);
                DrawTexturedRect(filled, toTarget, color, image.Texture, uv);
                break;
            case ImageFillMethod.Radial360:
                DrawRadial(image, local, toTarget, color);
                break;
            default:
                DrawTexturedRect(local, toTarget, color, image.Texture, new UIRect(0, 0, 1, 1));
                break;
        }
    }

    /// <summary>A rectangle showing the <paramref name="uv"/> part of a texture (0..1, y up), or plain colour without one.</summary>
    private void DrawTexturedRect(UIRect rect, Matrix4x4 toTarget, EngineColor color, Velkor.Engine.Rendering.Texture? texture, UIRect uv)
    {
        var textureId = Rlgl.GetTextureIdDefault();
        var bottomUp = true;
        if (texture is not null && textures.TryGetSampled(texture, out var gpu, out bottomUp)) textureId = gpu.Id;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        Corner(rect.X, rect.YMax, uv.X, uv.YMax, bottomUp, toTarget);
        Corner(rect.X, rect.Y, uv.X, uv.Y, bottomUp, toTarget);
        Corner(rect.XMax, rect.Y, uv.XMax, uv.Y, bottomUp, toTarget);
        Corner(rect.XMax, rect.YMax, uv.XMax, uv.YMax, bottomUp, toTarget);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float x, float y, float u, float v, bool bottomUp, Matrix4x4 toTarget)
    {
        Rlgl.TexCoord2f(u, bottomUp ? v : 1 - v);
        var p = Vector3.Transform(new Vector3(x, y, 0), toTarget);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// A pie slice from the top of the rectangle, cut at its edges, sweeping the fill amount of a
    /// turn; a texture shows through it as it would on the whole rectangle (a ring drawn as a sweep).
    /// </summary>
    private void DrawRadial(Image image, UIRect rect, Matrix4x4 toTarget, EngineColor color)
    {
        var sweep = image.FillAmount * MathF.Tau;
        if (sweep <= 0) return;
        var direction = image.FillClockwise ? -1f : 1f;
        var center = rect.Center;
        var half = rect.Size / 2;
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegmentsPerTurn * image.FillAmount));
        _outline.Clear();
        for (var i = 0; i <= segments; i++)
        {
            // Angle from the top, turning towards +x when clockwise.
            var angle = MathF.PI / 2 + direction * sweep * i / segments;
            _outline.Add(center + EdgePoint(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), half));
        }
        var textureId = Rlgl.GetTextureIdDefault();
        var bottomUp = true;
        if (image.Texture is { } texture && textures.TryGetSampled(texture, out var gpu, out bottomUp)) textureId = gpu.Id;
        Rlgl.Begin(DrawMode.Triangles);
        // After the mode switch, which resets the batch's texture to the default one.
        Rlgl.SetTexture(textureId);
        SetColor(color);
        for (var i = 0; i + 1 < _outline.Count; i++)
        {
            TexturedVertex(center, rect, bottomUp, toTarget);
            TexturedVertex(_outline[i], rect, bottomUp, toTarget);
            TexturedVertex(_outline[i + 1], rect, bottomUp, toTarget);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre along <paramref name="direction"/> leaves a box of half-size <paramref name="half"/>.</summary>
    private static Vector2 EdgePoint(Vector2 direction, Vector2 half)
    {
        var tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
        var ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
        return direction * MathF.Min(tx, ty);
    }

    /// <summary>A point of <paramref name="rect"/> with the texture coordinate it has on the whole rectangle.</summary>
    private static void TexturedVertex(Vector2 local, UIRect rect, bool bottomUp, Matrix4x4 toTarget) =>
        Corner(local.X, local.Y, (local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height, bottomUp, toTarget);

    private void DrawLabel(Label label, Matrix4x4 toTarget)
    {
        var layout = label.GetLayout();
        var size = label.FontSize;
        var textToTarget = UiSurface.TextToLocal * toTarget;
        // Raylib moves the vertices through a pushed matrix as they are added, so the glyphs
        // join the batch of the quads around them without a draw call of their own.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&textToTarget);
        foreach (var line in layout.Lines)
        {
            // Glyphs are a font size tall; centre them in the taller line box.
            var top = -line.Top + (line.Height - size) / 2;
            foreach (var piece in line.Runs)
            {
                var color = ColorConversion.ToRaylib(label.DrawColorOf(piece.Run));
                if (color.A == 0 || piece.Run.Text.Length == 0) continue;
                var font = piece.Run.Bold ? fonts.Bold : fonts.Regular;
                var position = new Vector2(piece.X, top);
                Raylib.DrawTextEx(font, piece.Run.Text, position, size, 0, color);
                if (piece.Run.Bold && !fonts.HasBoldFace)
                    Raylib.DrawTextEx(font, piece.Run.Text, position + new Vector2(MathF.Max(1, size / 24), 0), size, 0, color);
            }
        }
        Rlgl.PopMatrix();
    }

    private void SetScissor(UIRect? clip)
    {
        if (clip == _scissor) return;
        if (_scissor is not null) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    private static void SetColor(EngineColor color)
    {
        var c = ColorConversion.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }
}
