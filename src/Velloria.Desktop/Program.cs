/*
 * Passes the command-line arguments to DesktopApp.Start and returns its result as the exit code.
 */
using Velloria.Desktop;

return DesktopApp.Start(args);
