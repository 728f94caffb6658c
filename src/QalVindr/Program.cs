using System.Numerics;
using QalVindr.Platform.Desktop;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        var appOptions = AppOptions.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (appOptions == null)
            return exitCode;
        AppStartup.Apply(appOptions);
        var options = new DesktopHostOptions
        {
            Width = appOptions.WindowWidth,
            Height = appOptions.WindowHeight,
            ScreenshotAfterFrames = appOptions.ScreenshotAfterFrames,
            ScreenshotPath = appOptions.ScreenshotPath,
        };
        var host = new DesktopHost(options);
        BuildDemoScene(host.Scene);
        return host.Run();
    }

    /// <summary>A small scene that shows the widgets that exist so far.</summary>
    private static void BuildDemoScene(Scene scene)
    {
        var root = scene.CreateObject("Demo");
        root.Rect.Stretch();
        root.AddComponent<Panel>().Color = new Rgba(242, 244, 248);

        var header = Child(root, "header");
        header.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, 96);
        header.AddComponent<Panel>().Color = new Rgba(33, 90, 160);

        var card = Child(root, "card");
        card.Rect.SizeDelta = new Vector2(380, 300);
        card.Rect.AnchoredPosition = new Vector2(0, 120);
        var cardPanel = card.AddComponent<Panel>();
        cardPanel.Color = Rgba.White;
        cardPanel.CornerRadius = 18;
        cardPanel.OutlineColor = new Rgba(200, 206, 216);
        cardPanel.OutlineThickness = 2;

        var picture = Child(card, "picture");
        picture.Rect.Stretch(20, 20, 20, 20);
        var image = picture.AddComponent<ImageView>();
        image.Picture = GradientPicture(160, 90);
        image.PreserveAspect = true;

        var swatch = Child(root, "swatch");
        swatch.Rect.SizeDelta = new Vector2(120, 120);
        swatch.Rect.AnchoredPosition = new Vector2(0, -140);
        var swatchPanel = swatch.AddComponent<Panel>();
        swatchPanel.Color = new Rgba(230, 120, 40);
        swatchPanel.CornerRadius = 60;

        var button = Child(root, "bChangeColour");
        button.Rect.SizeDelta = new Vector2(260, 64);
        button.Rect.AnchoredPosition = new Vector2(0, -300);
        var buttonPanel = button.AddComponent<Panel>();
        buttonPanel.CornerRadius = 32;
        var b = button.AddComponent<Button>();
        b.TargetPanel = buttonPanel;
        b.NormalColor = new Rgba(33, 90, 160);
        b.HoverColor = new Rgba(50, 110, 185);
        b.PressedColor = new Rgba(20, 60, 120);
        Rgba[] colours = [new(230, 120, 40), new(60, 170, 110), new(150, 80, 190), new(220, 60, 80)];
        var next = 0;
        b.AddClickListener(() =>
        {
            next = (next + 1) % colours.Length;
            swatchPanel.Color = colours[next];
            Log.Info($"Swatch colour changed to {colours[next]}");
        });

        // Labels, a scroll view, an input field and a slider join this scene once those widgets exist.
    }

    private static UIObject Child(UIObject parent, string name)
    {
        var o = new UIObject(name);
        o.SetParent(parent);
        return o;
    }

    private static Picture GradientPicture(int width, int height)
    {
        var picture = new Picture(width, height);
        var p = picture.Pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool check = ((x / 10) + (y / 10)) % 2 == 0;
                p[i] = (byte)(255 * x / (width - 1));
                p[i + 1] = (byte)(check ? 200 : 120);
                p[i + 2] = (byte)(255 * y / (height - 1));
                p[i + 3] = 255;
            }
        }
        picture.MarkChanged();
        return picture;
    }
}
