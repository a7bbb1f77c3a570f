using CouchMonsters.Engine.Raylib;

// Bakes the distance-field atlas of every TrueType font in resources/Fonts beside it (name.sdf.png and
// name.sdf.txt), so the game loads its fonts in milliseconds instead of making the fields at start-up.
// Run it again after adding or changing a font: dotnet run --project tools/FontAtlas [-- FOLDER]
string folder = args.Length > 0 ? args[0] : FontBaking.DefaultFolder();
return FontBaking.BakeFolder(folder, Console.Out) ? 0 : 1;
