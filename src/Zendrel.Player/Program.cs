using Zendrel.Player;

// The settings next to the player are read while the command line is parsed.
var settings = EarlySettings.Start(PlayerSession.DefaultSettingsFile);
return PlayerCommandLine.Create(options => PlayerSession.Run(options, settings)).Parse(args).Invoke();
