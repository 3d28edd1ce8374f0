/*
 * Hands the arguments to ScriptRunner and exits with its status.
 */
using Zendrel.Lua.Cli;

return ScriptRunner.Run(args, Console.Error);
