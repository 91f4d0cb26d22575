/*
 * Runs the verify command when asked, otherwise builds and runs the server.
 */
using Gapwalker.Server;

if (args.Length > 0 && args[0] == "verify") return VerifyCommand.Run(args[1..], Console.Out, Console.Error);

WebApplication app = ServerApp.Build(args);
app.Run();
return 0;
