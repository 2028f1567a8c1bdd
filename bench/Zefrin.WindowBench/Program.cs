using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare Raylib-cs loop with the game's load: one window-filling backdrop, then sprites spread over as many textures
// as the game makes draw calls, at 60 frames per second, premultiplied blending like the game. Prints the main
// thread's and the whole process's (every thread, the GL driver's included) CPU milliseconds per frame after a
// warm-up, as one JSON object.
//   zefrin-window-bench [--frames 600] [--draw-calls 54] [--sprites 120] [--window 750x1334]
var opts = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2) opts[args[i].TrimStart('-')] = args[i + 1];
int frames = int.Parse(opts.GetValueOrDefault("frames", "600"), CultureInfo.InvariantCulture);
int drawCalls = Math.Max(1, (int)Math.Round(double.Parse(opts.GetValueOrDefault("draw-calls", "54"), CultureInfo.InvariantCulture)));
int sprites = Math.Max(drawCalls, (int)Math.Round(double.Parse(opts.GetValueOrDefault("sprites", "120"), CultureInfo.InvariantCulture)));
var size = opts.GetValueOrDefault("window", "750x1334").Split('x');
int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
const int warmUp = 60;

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.VSyncHint);
RL.InitWindow(width, height, "bare loop");
RL.SetTargetFPS(60);
var textures = new Texture2D[drawCalls];
for (int i = 0; i < drawCalls; i++)
{
    var image = RL.GenImageGradientRadial(i == 0 ? 512 : 128, i == 0 ? 512 : 128, 0.3f, new Color(255, 200 - i % 100, 60 + i % 150, 255), new Color(0, 0, 0, 0));
    RL.ImageAlphaPremultiply(ref image);
    textures[i] = RL.LoadTextureFromImage(image);
    RL.SetTextureFilter(textures[i], TextureFilter.Bilinear);
    RL.UnloadImage(image);
}
long cpuStart = 0, processCpuStart = 0;
for (int f = 0; f < frames + warmUp && !RL.WindowShouldClose(); f++)
{
    if (f == warmUp)
    {
        processCpuStart = ProcessCpu();
        cpuStart = ThreadCpu();
    }
    RL.BeginDrawing();
    RL.ClearBackground(new Color(27, 42, 74, 255));
    RL.BeginBlendMode(BlendMode.AlphaPremultiply);
    // The backdrop, then the sprites: each texture's sprites together, so each texture is one draw call.
    RL.DrawTexturePro(textures[0], new Rectangle(0, 0, 512, 512), new Rectangle(0, 0, width, height), default, 0, Color.White);
    int perCall = (sprites - 1) / Math.Max(1, drawCalls - 1);
    for (int t = 1; t < drawCalls; t++)
        for (int s = 0; s < perCall; s++)
        {
            float x = (t * 97 + s * 53 + f * 2) % width, y = (t * 61 + s * 131) % height;
            RL.DrawTexturePro(textures[t], new Rectangle(0, 0, 128, 128), new Rectangle(x, y, 96, 96), new System.Numerics.Vector2(48, 48), (f + s) % 360, Color.White);
        }
    RL.EndBlendMode();
    RL.EndDrawing();
}
double perFrame = (ThreadCpu() - cpuStart) / 1e6 / frames;
double processPerFrame = (ProcessCpu() - processCpuStart) / 1e6 / frames;
foreach (var t in textures) RL.UnloadTexture(t);
RL.CloseWindow();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{ \"mainThreadCpuMillisecondsPerFrame\": {perFrame:0.000}, \"processCpuMillisecondsPerFrame\": {processPerFrame:0.000}, \"frames\": {frames}, \"drawCalls\": {drawCalls}, \"sprites\": {sprites} }}"));

static long ProcessCpu() => ClockGetTime(2, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

static long ThreadCpu() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

[DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, out TimeSpec time);

[StructLayout(LayoutKind.Sequential)]
struct TimeSpec
{
    public long Seconds;
    public long Nanoseconds;
}
