/*
 * Hands the arguments and console streams on and returns the exit code.
 */
using Pelmor.SaveTool;

return SaveToolCommands.Run(args, Console.Out, Console.Error);
