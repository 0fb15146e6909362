/*
 * Passes the command line and the game's definition to the host, whose result becomes the exit
 * code.
 */
using PedalPeak.Platform.Hosting;

namespace PedalPeak;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, GameSetup.Definition());
}
