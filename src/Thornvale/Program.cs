// Hands over the command line; the launcher's result becomes the exit code.
return Thornvale.Launcher.Run(args);
