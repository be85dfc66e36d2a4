namespace Foamstrike.Desktop.Tests;
