using Gapwalker.Game.Art;
using Gapwalker.Tools.AppIcon;
using Gapwalker.Tools.ArtPreview;

// Writes the game's icon for the packages: PNGs in the hicolor theme's layout
// (hicolor/NxN/apps/gapwalker.png) and Gapwalker.ico for the Windows build.
// Usage: AppIcon <output folder>
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: AppIcon <output folder>");
    return 2;
}
string dir = args[0];
var pictures = new List<(int Size, byte[] Rgba, byte[] Png)>();
foreach (int size in AppIconArt.Sizes)
{
    byte[] rgba = AppIconArt.Rgba(size);
    string folder = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    string png = Path.Combine(folder, "gapwalker.png");
    Png.Write(png, size, size, rgba);
    pictures.Add((size, rgba, File.ReadAllBytes(png)));
}
IcoFile.Write(Path.Combine(dir, "Gapwalker.ico"), pictures);
Console.WriteLine($"icons: {string.Join(", ", AppIconArt.Sizes)} px and Gapwalker.ico in {dir}");
return 0;
