/*
 * Passes arguments and console streams to CommandLine.Run, whose result becomes the exit code.
 */
using Fourfold.LevelTool;

return CommandLine.Run(args, Console.Out, Console.Error);
