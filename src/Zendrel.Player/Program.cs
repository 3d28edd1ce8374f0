using Zendrel.Player;

return PlayerCommandLine.Create(PlayerSession.Run).Parse(args).Invoke();
