namespace Zefrin.Game.Data;

/// <summary>The storage files; the member name is part of the file name and of the backup key.</summary>
public enum VorkaStorageFilename
{
    Main_Data = 0,
    Settings_Data = 1,
    Wallet_Data = 2,
}
