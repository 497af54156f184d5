#!/usr/bin/env python3
"""Makes the packages a player downloads, one per system, in out/packages:

    checkpoint-VERSION-linux-x64.tar.gz  the game's folder, with checkpoint.desktop, its icons, install.sh and uninstall.sh
    checkpoint-VERSION-win-x64.zip       the game's folder: checkpoint.exe (a windowed program with its icon and version)
    checkpoint-VERSION-osx-arm64.zip     Checkpoint.app for Apple silicon
    checkpoint-VERSION-osx-x64.zip       Checkpoint.app for Intel Macs

and beside each its SHA-256 sum, NAME.sha256, in the format of sha256sum (`sha256sum -c NAME.sha256` checks it).

    python3 tools/package.py [--runtime RID ...] [--out DIR] [--no-publish]

Each system's game is published first with dotnet publish into out/RID (as the README's one-system commands do),
so every package can be made on any system. Needs the .NET SDK and Python 3's standard library only.
VERSION is the project's <Version>. The archives' times are the last commit's, so the same commit packs the same.
"""
import argparse
import gzip
import hashlib
import io
import os
import plistlib
import shutil
import struct
import subprocess
import sys
import tarfile
import time
import zipfile

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(REPO, "src", "Checkpoint.Desktop", "Checkpoint.Desktop.csproj")
PACKAGING = os.path.join(REPO, "packaging")
ICONS = os.path.join(PACKAGING, "icons")

RUNTIMES = ("linux-x64", "win-x64", "osx-arm64", "osx-x64")
# the sizes of the Linux menu icons (icons/hicolor/NxN/apps/checkpoint.png)
LINUX_ICON_SIZES = (16, 24, 32, 48, 64, 128, 256, 512)
# the bundle's identity on macOS: it names the game's preferences and permissions there, so it never changes
BUNDLE_ID = "org.checkpointgame.checkpoint"
APP_NAME = "Checkpoint"

# Mach-O: a 64-bit file's magic, and the processor types the two Mac builds are for
MACHO_MAGIC_64 = 0xFEEDFACF
MACHO_CPU = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}
LC_BUILD_VERSION = 0x32
LC_VERSION_MIN_MACOSX = 0x24


def fail(message):
    print(f"package.py: {message}", file=sys.stderr)
    sys.exit(1)


def dotnet():
    return shutil.which("dotnet") or fail("dotnet is not on PATH; install the .NET SDK")


def project_version():
    out = subprocess.run([dotnet(), "msbuild", PROJECT, "-nologo", "-getProperty:Version"],
                         capture_output=True, text=True, cwd=REPO)
    version = out.stdout.strip()
    if out.returncode != 0 or not version:
        fail(f"could not read the project's version:\n{out.stdout}{out.stderr}")
    return version


def commit_time():
    """The last commit's time (or SOURCE_DATE_EPOCH), so that archives of one commit are the same bytes."""
    if os.environ.get("SOURCE_DATE_EPOCH", "").isdigit():
        return int(os.environ["SOURCE_DATE_EPOCH"])
    out = subprocess.run(["git", "log", "-1", "--format=%ct"], capture_output=True, text=True, cwd=REPO)
    # zip times start in 1980
    return max(int(out.stdout.strip()), 315532800) if out.returncode == 0 and out.stdout.strip().isdigit() else int(time.time())


def publish(runtimes, out_root):
    """dotnet publish for each runtime into out/RID. The first publish restores and builds the libraries the game
    is made of; the others then only compile the executable for their system, side by side."""
    def command(rid, first):
        args = [dotnet(), "publish", PROJECT, "-c", "Release", "-r", rid, "-o", os.path.join(out_root, rid), "-nologo", "-v", "q"]
        return args if first else args + ["--no-restore", "-p:BuildProjectReferences=false"]

    for rid in runtimes:
        shutil.rmtree(os.path.join(out_root, rid), ignore_errors=True)
    started = time.monotonic()
    first, rest = runtimes[0], runtimes[1:]
    done = subprocess.run(command(first, True), capture_output=True, text=True, cwd=REPO)
    if done.returncode != 0:
        fail(f"dotnet publish -r {first} failed:\n{done.stdout}{done.stderr}")
    running = [(rid, subprocess.Popen(command(rid, False), stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, cwd=REPO))
               for rid in rest]
    failed = []
    for rid, process in running:
        output, _ = process.communicate()
        if process.returncode != 0:
            failed.append(f"dotnet publish -r {rid} failed:\n{output}")
    if failed:
        fail("\n".join(failed))
    print(f"published {', '.join(runtimes)} in {time.monotonic() - started:.0f} s")


def walk(folder):
    """Every file under folder as (path relative to it with / separators, full path), in a stable order."""
    found = []
    for root, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(files):
            full = os.path.join(root, name)
            found.append((os.path.relpath(full, folder).replace(os.sep, "/"), full))
    return found


class Archive:
    """The entries of one package: each a name inside the archive, its bytes (or a file) and whether it runs."""

    def __init__(self):
        self.entries = []

    def add_file(self, name, path, executable=False):
        self.entries.append((name, path, None, executable))

    def add_bytes(self, name, data, executable=False):
        self.entries.append((name, None, data, executable))

    def add_tree(self, prefix, folder):
        for relative, full in walk(folder):
            self.add_file(f"{prefix}/{relative}", full)

    def folders(self):
        names = set()
        for name, *_ in self.entries:
            parts = name.split("/")[:-1]
            for i in range(1, len(parts) + 1):
                names.add("/".join(parts[:i]))
        return sorted(names)

    def read(self, path, data):
        if data is not None:
            return data
        with open(path, "rb") as f:
            return f.read()

    def write_zip(self, target, mtime):
        stamp = time.gmtime(mtime)[:6]
        with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
            for folder in self.folders():
                info = zipfile.ZipInfo(folder + "/", stamp)
                info.create_system = 3
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, b"")
            for name, path, data, executable in self.entries:
                info = zipfile.ZipInfo(name, stamp)
                # made on Unix, so that unzip and the Finder keep the permission to run
                info.create_system = 3
                info.external_attr = (0o100755 if executable else 0o100644) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                z.writestr(info, self.read(path, data))

    def write_tar_gz(self, target, mtime):
        with open(target, "wb") as raw, gzip.GzipFile(fileobj=raw, mode="wb", mtime=mtime, compresslevel=9) as gz, \
                tarfile.open(fileobj=gz, mode="w", format=tarfile.PAX_FORMAT) as tar:
            for folder in self.folders():
                info = tarfile.TarInfo(folder)
                info.type, info.mode, info.mtime = tarfile.DIRTYPE, 0o755, mtime
                tar.addfile(info)
            for name, path, data, executable in self.entries:
                body = self.read(path, data)
                info = tarfile.TarInfo(name)
                info.size, info.mode, info.mtime = len(body), 0o755 if executable else 0o644, mtime
                tar.addfile(info, io.BytesIO(body))


def macos_minimum(path, rid):
    """The oldest macOS that a Mach-O file runs on, from its build-version load command; checks its magic and processor."""
    with open(path, "rb") as f:
        head = f.read(1 << 16)
    magic, cpu, _, _, commands, _ = struct.unpack_from("<IiiIII", head, 0)
    if magic != MACHO_MAGIC_64 or cpu & 0xFFFFFFFF != MACHO_CPU[rid]:
        fail(f"{path} is not a 64-bit Mach-O file for {rid} (magic {magic:#x}, processor {cpu & 0xFFFFFFFF:#x})")
    offset = 32
    for _ in range(commands):
        kind, size = struct.unpack_from("<II", head, offset)
        if kind == LC_BUILD_VERSION:
            version = struct.unpack_from("<I", head, offset + 12)[0]
            return version >> 16, (version >> 8) & 0xFF
        if kind == LC_VERSION_MIN_MACOSX:
            version = struct.unpack_from("<I", head, offset + 8)[0]
            return version >> 16, (version >> 8) & 0xFF
        offset += size
    fail(f"{path} names no minimum macOS version")


def info_plist(version, minimum):
    # the bundle's version fields take numbers and dots only
    number = version.split("-")[0].split("+")[0]
    return plistlib.dumps({
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": APP_NAME,
        "CFBundleExecutable": "checkpoint",
        "CFBundleIconFile": "checkpoint.icns",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": APP_NAME,
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": number,
        "CFBundleVersion": number,
        "LSApplicationCategoryType": "public.app-category.casual-games",
        "LSMinimumSystemVersion": f"{minimum[0]}.{minimum[1]}",
        "NSHighResolutionCapable": True,
        "NSHumanReadableCopyright": "Copyright (c) the Checkpoint team",
    }, sort_keys=False)


def linux_package(published, top):
    archive = Archive()
    archive.add_file(f"{top}/checkpoint", os.path.join(published, "checkpoint"), executable=True)
    archive.add_file(f"{top}/libraylib.so", os.path.join(published, "libraylib.so"))
    archive.add_tree(f"{top}/content", os.path.join(published, "content"))
    archive.add_file(f"{top}/checkpoint.desktop", os.path.join(PACKAGING, "linux", "checkpoint.desktop"))
    for script in ("install.sh", "uninstall.sh"):
        archive.add_file(f"{top}/{script}", os.path.join(PACKAGING, "linux", script), executable=True)
    for size in LINUX_ICON_SIZES:
        archive.add_file(f"{top}/icons/hicolor/{size}x{size}/apps/checkpoint.png", os.path.join(ICONS, f"checkpoint-{size}.png"))
    return archive


def windows_package(published, top):
    archive = Archive()
    archive.add_file(f"{top}/checkpoint.exe", os.path.join(published, "checkpoint.exe"), executable=True)
    archive.add_file(f"{top}/raylib.dll", os.path.join(published, "raylib.dll"))
    archive.add_tree(f"{top}/content", os.path.join(published, "content"))
    return archive


def macos_package(published, rid, version):
    """Checkpoint.app: the executable in Contents/MacOS, raylib in Contents/Frameworks, the content and the icon in
    Contents/Resources (where the game looks when it runs from a bundle)."""
    exe = os.path.join(published, "checkpoint")
    library = os.path.join(published, "libraylib.dylib")
    # the bundle says the newest of the two binaries' minimum systems, so that an older Mac refuses it plainly
    minimum = max(macos_minimum(exe, rid), macos_minimum(library, rid))
    contents = f"{APP_NAME}.app/Contents"
    archive = Archive()
    archive.add_bytes(f"{contents}/Info.plist", info_plist(version, minimum))
    archive.add_bytes(f"{contents}/PkgInfo", b"APPL????")
    archive.add_file(f"{contents}/MacOS/checkpoint", exe, executable=True)
    archive.add_file(f"{contents}/Frameworks/libraylib.dylib", library)
    archive.add_file(f"{contents}/Resources/checkpoint.icns", os.path.join(ICONS, "checkpoint.icns"))
    archive.add_tree(f"{contents}/Resources/content", os.path.join(published, "content"))
    return archive


def main():
    parser = argparse.ArgumentParser(description="Publishes the game for each system and packs one archive per system, with its SHA-256 sum.")
    parser.add_argument("--runtime", action="append", choices=RUNTIMES, help="only this system (repeatable); default: all four")
    parser.add_argument("--out", default=os.path.join(REPO, "out"), help="the folder of the published games and of packages/ (default: out)")
    parser.add_argument("--no-publish", action="store_true", help="pack the folders already published in OUT/RID")
    args = parser.parse_args()
    runtimes = tuple(dict.fromkeys(args.runtime or RUNTIMES))
    out_root = os.path.abspath(args.out)

    version = project_version()
    if not args.no_publish:
        publish(runtimes, out_root)
    packages = os.path.join(out_root, "packages")
    os.makedirs(packages, exist_ok=True)
    mtime = commit_time()
    for rid in runtimes:
        published = os.path.join(out_root, rid)
        if not os.path.isdir(published):
            fail(f"{published} does not exist: leave out --no-publish to publish it")
        name = f"checkpoint-{version}-{rid}"
        if rid.startswith("linux-"):
            target = os.path.join(packages, name + ".tar.gz")
            linux_package(published, name).write_tar_gz(target + ".part", mtime)
        elif rid.startswith("win-"):
            target = os.path.join(packages, name + ".zip")
            windows_package(published, name).write_zip(target + ".part", mtime)
        else:
            target = os.path.join(packages, name + ".zip")
            macos_package(published, rid, version).write_zip(target + ".part", mtime)
        # a package is complete or absent: an interrupted run leaves only a .part file
        os.replace(target + ".part", target)
        digest = hashlib.sha256()
        with open(target, "rb") as f:
            for block in iter(lambda: f.read(1 << 20), b""):
                digest.update(block)
        with open(target + ".sha256", "w", encoding="ascii", newline="\n") as f:
            f.write(f"{digest.hexdigest()}  {os.path.basename(target)}\n")
        print(f"{os.path.relpath(target, os.getcwd())}  {os.path.getsize(target) / 1e6:.1f} MB  sha256 {digest.hexdigest()}")


if __name__ == "__main__":
    main()
