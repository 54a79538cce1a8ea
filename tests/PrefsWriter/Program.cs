using Schoolyard.Engine;
using Schoolyard.PrefsWriter;

// Plays wins as fast as it can until killed, for the crash tests: every frame one handler writes a win's two
// values, the unlock and the cash, through the real loop and its end-of-frame save. Any file a kill leaves must
// hold both values of a win or neither.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter FOLDER");
    return 2;
}
Log.ToConsole = false;
using var store = new FilePreferenceStore(Path.Combine(args[0], FilePreferenceStore.DefaultFileName));
var host = new HeadlessHost(new RuntimeServices { Preferences = store });
var player = new SceneObject("Player");
player.AddComponent<Winner>();
host.Runtime.AddObject(player);
while (true) host.Step();
