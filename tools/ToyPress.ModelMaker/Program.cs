// Writes the toys' tool models under levels/models/: run it after changing a shape, then check the toys.
//   dotnet run --project tools/ToyPress.ModelMaker [-- LEVELS-FOLDER]
using SharpGLTF.Schema2;
using ToyPress.ModelMaker;

var levels = args.Length > 0 ? args[0] : ToyPress.Engine.Levels.LevelCatalog.FindFolder()
    ?? throw new InvalidOperationException("no levels folder found; name it: dotnet run -- path/to/levels");
var folder = Path.Combine(levels, "models");
Directory.CreateDirectory(folder);

var jug = GltfWriter.Model(Shapes.Pot(), Shapes.Spout(), Shapes.Handle());
jug.SaveGLB(Path.Combine(folder, "jug.glb"));
// The stamp as text with a neighbouring buffer, so both forms of the format are in use.
var stamp = GltfWriter.Model(Shapes.WaffleHead());
stamp.SaveGLTF(Path.Combine(folder, "waffle-stamp.gltf"), new WriteSettings { JsonIndented = true });

foreach (var file in Directory.GetFiles(folder).Order())
    Console.WriteLine($"{Path.GetRelativePath(levels, file)}: {new FileInfo(file).Length} bytes");
