// Entry point until the engine's start-up lands; it only reports where the packaged resources are.
var packaged = Path.Combine(AppContext.BaseDirectory, "Android");
Console.WriteLine(Directory.Exists(packaged) ? $"packaged resources: {packaged}" : "packaged resources are missing");
return Directory.Exists(packaged) ? 0 : 1;
