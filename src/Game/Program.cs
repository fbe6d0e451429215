
// Entry point: parse the command line, register the scenes, run a host.
return GameMain.Run(args);
