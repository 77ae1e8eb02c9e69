/*
 * Passes the arguments to CommandLine.Run and returns its result as exit code.
 */
using ContentBuilder;

return CommandLine.Run(args, Console.Out, Console.Error);
