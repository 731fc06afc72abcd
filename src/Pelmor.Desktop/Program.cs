/*
 * Passes the command-line arguments to DesktopProgram.Run, whose result becomes the process exit
 * code.
 */
using Pelmor.Desktop.Hosting;

return DesktopProgram.Run(args);
