// Passes the arguments to App.Run, whose result is the exit code.
return ToyPress.Desktop.App.Run(args);
