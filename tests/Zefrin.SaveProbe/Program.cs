using Zefrin.Engine.Timing;
using Zefrin.Game.Data;

// Usage: Zefrin.SaveProbe <data folder> <cipher key>
// Loads the record, then forever: jumpCount += 1, save, print the saved count. The parent kills it at random.
var runtime = new DataRuntime(new DataRuntimeOptions
{
    DataFolder = args[0],
    CipherKey = args[1],
    ContentRoot = args[0],
    WallClock = new SystemWallClock(),
});
var data = runtime.GameData.GameData;
Console.Out.WriteLine("ready " + data.jumpCount);
Console.Out.Flush();
while (true)
{
    data.jumpCount++;
    data.landedLandmarkList.Add("1_" + data.jumpCount);
    if (data.landedLandmarkList.Count > 50) data.landedLandmarkList.RemoveAt(0);
    runtime.GameData.SaveGameData();
    Console.Out.WriteLine("saved " + data.jumpCount);
    Console.Out.Flush();
}
