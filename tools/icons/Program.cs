// Draws the interface icons and writes, byte for byte the same on every run:
//   assets/sprites/icons/icons.png and icons.json (the atlas and its index)
//   assets/data/banks/icons.json (the icon bank's designer data)
//   assets/sprites/menu/menu.png and menu.json (the main menu's pictures)
// Usage: dotnet run --project tools/icons [-- <repository root>]
using Tovel.Tools.Icons;

var root = args.Length > 0 ? args[0] : FindRoot();
var (png, index) = IconSheet.BuildAtlas();
var spriteDir = Path.Combine(root, "assets", "sprites", "icons");
Directory.CreateDirectory(spriteDir);
File.WriteAllBytes(Path.Combine(spriteDir, "icons.png"), png);
File.WriteAllText(Path.Combine(spriteDir, "icons.json"), index);
File.WriteAllText(Path.Combine(root, "assets", "data", "banks", "icons.json"), IconSheet.BankData());
var (menuPng, menuIndex) = MenuSheet.BuildAtlas();
var menuDir = Path.Combine(root, "assets", "sprites", "menu");
Directory.CreateDirectory(menuDir);
File.WriteAllBytes(Path.Combine(menuDir, "menu.png"), menuPng);
File.WriteAllText(Path.Combine(menuDir, "menu.json"), menuIndex);
Console.WriteLine($"{IconSheet.Entries().Count} sprites, atlas {png.Length / 1024} KiB, written under {root}");
return 0;

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
        {
            return dir.FullName;
        }
    }
    throw new InvalidOperationException("run from inside the repository, or give its root");
}
