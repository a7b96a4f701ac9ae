using Pelterfall.Engine.Host;

// For now the game runs over the headless host; the window comes next.
using var host = new GameHost();
host.Log.Line("Pelterfall (headless)");
host.RunSeconds(1f);
return 0;
