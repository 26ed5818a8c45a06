// Passes the command-line arguments to DesktopProgram.Run and exits with its result.
return Velkor.Desktop.Hosting.DesktopProgram.Run(args);
