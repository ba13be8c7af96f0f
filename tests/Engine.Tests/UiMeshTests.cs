/*
 * Checks the triangle meshes that UiShapeBuilder makes from UiImage settings, by measuring area,
 * vertex positions and vertex colours instead of comparing exact triangles. Images are laid out
 * first to get their size, then Build writes into a UiMesh. Vertex positions are relative to the
 * pivot, here the centre, with y pointing down, so a 100 x 100 image spans -50 to 50.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class UiMeshTests
{
    static float Area(UiMesh m, int fromIndex = 0)
    {
        float a = 0f;
        for (int i = fromIndex; i + 2 < m.IndexCount; i += 3)
        {
            var p = m.Positions[m.Indices[i]];
            var q = m.Positions[m.Indices[i + 1]];
            var r = m.Positions[m.Indices[i + 2]];
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // winding irrelevant, but overlapping triangles count twice, which the outline test
            // relies on.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) * 0.5f;
        }
        return a;
    }

    static UiImage Image(UiKit k, ImageShape shape, float w, float h)
    {
        var img = k.Add<UiImage>("Img", null, 0.5f, 0.5f, 0, 0, w, h);
        img.Shape = shape;
        return img;
    }

    [Theory]
    [InlineData(ImageShape.Rectangle, FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0.3f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Vertical, FillOrigin.Bottom, 0.75f, 0.75f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, FillOrigin.Top, 0.25f, 0.25f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, FillOrigin.Left, 0.625f, 0.625f)]
    [InlineData(ImageShape.Circle, FillMethod.Radial360, FillOrigin.Top, 0.5f, 0.5f)]
    [InlineData(ImageShape.Circle, FillMethod.Horizontal, FillOrigin.Left, 0.5f, 0.5f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, FillOrigin.Top, 0f, 0f)]
    public void FillCutsTheShapesArea(ImageShape shape, FillMethod method, FillOrigin origin, float fill, float share)
    {
        var k = new UiKit();
        var img = Image(k, shape, 100, 100);
        img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = fill;
        k.Layout();
        var full = new UiMesh();
        var part = new UiMesh();
        var b = new UiShapeBuilder();
        // The fill is changed after the layout, since Build reads it at the time of the call.
        // Dividing by the full mesh's area, not the ideal one, cancels the small loss from drawing
        // a circle with straight edges.
        img.FillAmount = 1f; b.Build(img, full);
        img.FillAmount = fill; b.Build(img, part);
        Assert.Equal(share, Area(part) / Area(full), 2);
    }

    [Fact]
    public void RadialFillStartsAtTheOriginAndTurnsClockwise()
    {
        var k = new UiKit();
        var img = Image(k, ImageShape.Rectangle, 100, 100);
        img.FillMethod = FillMethod.Radial360; img.FillOrigin = FillOrigin.Top; img.FillAmount = 0.25f;
        k.Layout();
        var m = new UiMesh();
        new UiShapeBuilder().Build(img, m);
        // a quarter from twelve o'clock clockwise lies in the top right quadrant (y down)
        for (int i = 0; i < m.VertexCount; i++)
        {
            // The slack of 0.01 allows for vertices that land just across an axis through
            // rounding.
            Assert.True(m.Positions[i].X >= -0.01f, $"x {m.Positions[i].X}");
            Assert.True(m.Positions[i].Y <= 0.01f, $"y {m.Positions[i].Y}");
        }
    }

    [Fact]
    public void RoundedCornersAndOutlineHaveTheirArea()
    {
        var k = new UiKit();
        var img = Image(k, ImageShape.RoundedRectangle, 200, 100);
        img.CornerRadius = 20;
        k.Layout();
        var m = new UiMesh();
        var b = new UiShapeBuilder { PixelsPerUnit = 4 };
        b.Build(img, m);
        // Each corner loses a square of side r less a quarter circle, together (4 - pi) * r * r.
        // With r = 20 that takes about 343 off 20000.
        float rounded = 200 * 100 - (4 - MathF.PI) * 400;
        // The exact area is the upper limit because chords of an arc lie inside it.
        Assert.InRange(Area(m), 0.999f * rounded, rounded);
        int before = m.IndexCount;
        img.OutlineWidth = 5;
        b.Build(img, m);
        // The second Build replaces the mesh's content and adds the ring on top of the uncut fill,
        // so the surplus over the fill is the ring alone.
        float ring = Area(m) - rounded;
        // An outline of 5 leaves an inner shape of 190 x 90 with corner radius 20 - 5 = 15, hence
        // 225.
        float inner = 190 * 90 - (4 - MathF.PI) * 225;
        Assert.InRange(ring, 0.99f * (rounded - inner), 1.01f * (rounded - inner));
        Assert.True(m.IndexCount > before);
    }

    [Fact]
    public void GradientColoursTopToBottom()
    {
        var k = new UiKit();
        var img = Image(k, ImageShape.Rectangle, 100, 100);
        img.UseGradient = true;
        img.GradientStart = Color4.Red;
        img.GradientEnd = Color4.Black;
        k.Layout();
        var m = new UiMesh();
        new UiShapeBuilder().Build(img, m);
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Red falls from 1 at the top (y -50) to 0 at the bottom (y 50), so this checks the
            // blend at whichever vertices the builder makes.
            float expected = 1f - (m.Positions[i].Y + 50f) / 100f;
            Assert.Equal(expected, m.Colors[i].R, 3);
        }
    }
}
