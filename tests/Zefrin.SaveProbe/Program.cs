using Zefrin.Engine.Timing;
using Zefrin.Game.Data;

// Usage: Zefrin.SaveProbe --stuck <data folder> <content folder>: the game whose frame gets stuck (see StuckGame).
if (args.Length == 3 && args[0] == "--stuck") return Zefrin.SaveProbe.StuckGame.Run(args[1], args[2]);

// Usage: Zefrin.SaveProbe <data folder> <cipher key>
// Loads the record (prints "loaded N"), then forever: jumpCount += 1, save, print "saved N"; "ready" follows
// the first save. The parent kills it at a random moment after that.
var runtime = new DataRuntime(new DataRuntimeOptions
{
    DataFolder = args[0],
    CipherKey = args[1],
    ContentRoot = args[0],
    WallClock = new SystemWallClock(),
});
var data = runtime.GameData.GameData;
Console.Out.WriteLine("loaded " + data.jumpCount);
for (int i = 0; ; i++)
{
    data.jumpCount++;
    data.landedLandmarkList.Add("1_" + data.jumpCount);
    if (data.landedLandmarkList.Count > 50) data.landedLandmarkList.RemoveAt(0);
    runtime.GameData.SaveGameData();
    Console.Out.WriteLine("saved " + data.jumpCount);
    // The first save warms the code up; the parent starts its random delay once it is done.
    if (i == 0) Console.Out.WriteLine("ready");
    Console.Out.Flush();
}
