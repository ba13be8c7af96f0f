/*
 * Checks that redrawing an unchanged user interface allocates no managed memory. It builds one
 * panel holding a range of widgets, then repeats a frame that updates the world, lays out the
 * interface and rebuilds the shapes and text of the draw list. Several frames run before the
 * measurement so that buffers and caches can fill first.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class UiAllocationTests
{
    [Fact]
    public void AFrameOfAStaticOverlayAllocatesNothing()
    {
        var k = new UiKit();
        var panel = k.Add<UiImage>("Panel", null, 0.5f, 0.5f, 0, 0, 400, 600);
        panel.SetRounded(new Color4(0.2f, 0.3f, 0.8f), 24);
        panel.OutlineWidth = 3;
        panel.ShadowOffset = new Vector2(0, 6);
        panel.UseGradient = true;
        var ring = k.Add<UiImage>("Ring", panel.Object, 0.5f, 0f, 0, 20, 120, 120);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.3f;
        var bar = k.Add<UiImage>("Bar", panel.Object, 0.5f, 0.5f, 0, 0, 300, 30);
        bar.FillAmount = 0.6f;
        var label = k.Add<UiLabel>("Title", panel.Object, 0.5f, 0f, 0, 160, 360, 80);
        // Colour tags, named and hexadecimal, together with BestFit put markup and size fitting
        // into the measured text layout.
        label.Text = "Best <color=orange>score</color> <color=#33FF66>1234567</color>";
        label.BestFit = true;
        var button = k.Add<UiButton>("Play", panel.Object, 0.5f, 1f, 0, -30, 200, 80);
        button.Object.AddComponent<UiImage>().SetRounded(Color4.Green, 30);
        var view = k.Add<UiScrollView>("View", panel.Object, 0, 0, 0, 300, 400, 100);
        var content = k.Add<UiImage>("Content", view.Object, 0, 0, 0, 0, 400, 300);
        view.Content = content;
        var field = k.Add<UiTextField>("Field", panel.Object, 0, 0, 0, 420, 300, 50);
        field.Text = "Name";
        var body = k.Add<UiImage>("Falling", panel.Object, 0, 1, 0, 0, 50, 20);
        body.Object.AddComponent<UiPanelBody>().IsStatic = true;

        // Created once and reused by each frame, so their own construction stays out of the
        // measurement.
        var shapes = new UiShapeBuilder();
        var mesh = new UiMesh();
        // Stands in for a renderer: it does the per-element work for images, labels and text
        // fields and passes over other elements.
        void DrawFrame()
        {
            k.World.Frame(1f / 60f);
            k.Layout();
            var list = k.System.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e is UiImage img) shapes.Build(img, mesh);
                else if (e is UiLabel l) l.LayoutText();
                else if (e is UiTextField f) { f.LayoutText(); f.CaretOffset(); }
            }
        }

        k.World.Input.SetPointer(new Vector2(900, 900), true);   // a held press over nothing
        for (int i = 0; i < 5; i++) DrawFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two frames are measured, so work that happens only on alternate frames is caught as
        // well.
        DrawFrame();
        DrawFrame();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
