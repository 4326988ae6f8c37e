/*
 * Passes the process arguments and console streams on, returning the exit code.
 */
using Orvo.App;

return GameCommandLine.Run(args, Console.Out, Console.Error);
