using System.Collections;
using Trilane.Platform;

namespace Trilane;

public enum AdEvent { Loaded, Shown, Finished, Failed, Clicked }
