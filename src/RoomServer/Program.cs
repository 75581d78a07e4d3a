/*
 * Passes the command line to ServerCommand and returns its result as the exit code.
 */
using System.Globalization;
using System.Net;
using RoomServer;

return ServerCommand.Run(args);
