/*
 * Steps the hosted game in fixed frames, posting clicks and letting the player shop, until the
 * wanted stage index is reached or two simulated hours have passed. The loop and the game meet in
 * static state: the stage, currency and upgrade data, and a goal flag that the bus handler sets
 * and the loop clears. The table is printed only after the host is disposed and its data folder
 * deleted.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using EconomySim;
using Game;
using Nuvaro;

// Plays the real game scene headless with a simulated player and prints how long each stage takes:
//   dotnet run -c Release --project tools/EconomySim -- [stages=10] [taps per second=3]
int stages = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
float taps = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 3f;
const float Frame = 1f / 30f;

// The fresh GUID gives each run its own data folder, so no run starts from another's saved
// progress.
var data = Path.Combine(Path.GetTempPath(), "economy-sim-" + Guid.NewGuid().ToString("N"));
var host = new HeadlessHost(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")),
    new WorldOptions { seed = 1, settings = new AppSettings { dataPath = data, isDebugBuild = false } });
host.Start();
var player = new Player();
bool goal = false;
StaticBus<EventStageGoalReached>.Subscribe(_ => goal = true);

double time = 0, stageStart = 0, tapDebt = 0, shopAt = 0;
var rows = new List<(int stage, double start, double length, float coins, string levels)>();
while (DataStage.index < stages && time < 2 * 3600)
{
    host.Step(Frame);
    time += Frame;
    tapDebt += taps * Frame;
    // The fraction of a tap carries over between frames: 3 taps a second add 0.1 per frame, so a
    // click goes out about every tenth frame, while 60 a second would post two per frame.
    for (; tapDebt >= 1; tapDebt--) StaticBus<EventControlClick>.Post(null);
    if (time >= shopAt)
    {
        shopAt = time + 1;
        player.Shop(time);
    }
    if (!goal) continue;
    goal = false;
    // Recorded before the index and gems change below, so the row holds the state in which the
    // stage ended. The index counts from 0, hence the + 1.
    rows.Add((DataStage.index + 1, stageStart, time - stageStart, DataCurrency.coin.value, Levels()));
    Console.Error.WriteLine($"stage {DataStage.index + 1} done after {Minutes(time)}");
    // The stage-completed popup's Next: the next stage, its reward, a fresh load of the scene.
    DataStage.index += 1;
    DataStage.point = 0;
    DataCurrency.gem.value += Player.StageReward;
    SceneManager.LoadScene(0);
    stageStart = time;
    
}
host.Dispose();
if (Directory.Exists(data)) Directory.Delete(data, true);

Console.WriteLine("stage  starts at  lasts    coins left  levels (enemy trapCount trapSpeed | income clickPower trapDamage)");
foreach (var r in rows)
    Console.WriteLine($"{r.stage,5}  {Minutes(r.start),9}  {Minutes(r.length),7}  {r.coins,10:0}  {r.levels}");
Console.WriteLine($"stage {stages + 1} starts after {Minutes(time)} of play");
foreach (var p in player.purchases) Console.WriteLine(p);
return 0;

// Both casts cut off fractions: 125.9 seconds gives 2:05.
static string Minutes(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";

static string Levels() => $"{DataUpgrade.enemy.value} {DataUpgrade.trapCount.value} {DataUpgrade.trapSpeed.value} | {DataUpgrade.income.value} {DataUpgrade.clickPower.value} {DataUpgrade.trapPower.value}";
